#!/usr/bin/env bash
# Runs every test of the solution. On a fresh machine it first installs what the
# window tests need (Xvfb and xauth, a software GL, DejaVu fonts) when it runs as root, and
# says plainly what is missing otherwise.
set -euo pipefail
cd "$(dirname "$0")"

if ! command -v dotnet >/dev/null 2>&1; then
  echo "dotnet was not found: install the .NET 10 SDK (on Debian from Microsoft's package feed, packages-microsoft-prod.deb then apt-get install dotnet-sdk-10.0, or with Microsoft's dotnet-install.sh script) and put dotnet on PATH" >&2
  exit 1
fi

missing=()
command -v Xvfb >/dev/null 2>&1 || missing+=(xvfb)
command -v xvfb-run >/dev/null 2>&1 || missing+=(xvfb)
# xvfb-run needs xauth, which the xvfb package only recommends.
command -v xauth >/dev/null 2>&1 || missing+=(xauth)
[ -e /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf ] || missing+=(fonts-dejavu-core)
command -v fc-match >/dev/null 2>&1 || missing+=(fontconfig)
# The window host's libraries: GL (Mesa's software renderer is enough) and the X11 pieces it opens.
libs=$(ldconfig -p 2>/dev/null || true)
have_lib() { [[ "$libs" == *"$1"* ]]; }
have_lib 'libGL.so.1' || missing+=(libgl1)
have_lib 'libGLX_mesa.so.0' || missing+=(libglx-mesa0)
have_lib 'libX11.so.6' || missing+=(libx11-6)
have_lib 'libXrandr.so.2' || missing+=(libxrandr2)
have_lib 'libXinerama.so.1' || missing+=(libxinerama1)
have_lib 'libXcursor.so.1' || missing+=(libxcursor1)
have_lib 'libXi.so.6' || missing+=(libxi6)
if [ ${#missing[@]} -gt 0 ]; then
  read -r -a missing <<<"$(printf '%s\n' "${missing[@]}" | awk '!seen[$0]++' | tr '\n' ' ')"
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
    echo "installing: ${missing[*]}"
    apt-get update -qq
    # Exactly what is named, so a machine with recommended packages on or off ends the same.
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
  else
    echo "missing packages: ${missing[*]} (install them, e.g. sudo apt-get install ${missing[*]})" >&2
    exit 1
  fi
fi

dotnet build Holdem.slnx -c Debug -warnaserror --nologo -v q
# One virtual screen for the window tests; everything else is headless.
log=$(mktemp)
trap 'rm -f "$log"' EXIT
set +e
xvfb-run -a -s "-screen 0 1334x750x24 -noreset" \
  dotnet test Holdem.slnx -c Debug --no-build --nologo -v q --logger "console;verbosity=minimal" "$@" 2>&1 | tee "$log"
rc=${PIPESTATUS[0]}
set -e
# One closing line over every test assembly.
awk '/(Passed|Failed)! +- Failed: /{gsub(",","");for(i=1;i<=NF;i++){if($i=="Failed:")f+=$(i+1);if($i=="Passed:")p+=$(i+1);if($i=="Skipped:")s+=$(i+1)}}
     END{printf "%d passed, %d failed, %d skipped\n",p,f,s}' "$log"
exit "$rc"
