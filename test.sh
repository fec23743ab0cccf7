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
# xvfb-run (how the README looks at a screen) needs xauth, which the xvfb package only recommends.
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

# The test assemblies run side by side. The client's and the engine's tests each run in several
# processes that share their test classes out as they free up (tests/Shared/ClassClaims.cs):
# inside one process the classes run one at a time, as the engine's one world wants, and every
# process has a virtual screen and configuration and data folders of its own (never the user's). HOLDEM_TEST_WORKERS sets
# how many processes the client's tests get (default: the cores less two, from 2 to 6).
cores=$(nproc 2>/dev/null || echo 2)
workers=${HOLDEM_TEST_WORKERS:-$(( cores - 2 < 2 ? 2 : cores - 2 > 6 ? 6 : cores - 2 ))}
work=$(mktemp -d -t holdem-test.XXXXXX)
mkdir -p "$work/claims"
screens=()
runs=()
names=()
cleanup() {
  for p in "${runs[@]}"; do kill "$p" 2>/dev/null || true; done
  for p in "${screens[@]}"; do kill "$p" 2>/dev/null || true; done
  rm -rf "$work"
}
trap cleanup EXIT
trap 'exit 130' INT TERM

# A virtual screen: Xvfb picks a free display itself and says which once it is ready.
screen() {
  local file="$work/display-$1"
  Xvfb -displayfd 3 -screen 0 1334x750x24 -nolisten tcp -noreset 3>"$file" >"$work/xvfb-$1.log" 2>&1 &
  screens+=($!)
  for _ in $(seq 1 100); do
    if grep -q '^[0-9]' "$file" 2>/dev/null; then display=":$(head -n1 "$file")"; return 0; fi
    sleep 0.1
  done
  echo "the virtual screen $1 did not start:" >&2; cat "$work/xvfb-$1.log" >&2; exit 1
}

# One test process: its name, its project, then the arguments given to test.sh.
run() {
  local name=$1 project=$2; shift 2
  screen "$name"
  mkdir -p "$work/config-$name" "$work/data-$name"
  DISPLAY="$display" XDG_CONFIG_HOME="$work/config-$name" XDG_DATA_HOME="$work/data-$name" HOLDEM_TEST_CLAIMS="$work/claims" HOLDEM_TEST_WORKER="$name" \
    dotnet test "$project" -c Debug --no-build --nologo -v q --logger "console;verbosity=minimal" "$@" >"$work/$name.log" 2>&1 &
  runs+=($!)
  names+=("$name")
}

# The project's assets packed once for every process (a test that finds none packs its own).
dotnet tools/AssetPacker/bin/Debug/net10.0/AssetPacker.dll assets "$work/packed/buildres" >/dev/null
export HOLDEM_TEST_PACKED="$work/packed/buildres"

run server tests/DevServer.Tests/DevServer.Tests.csproj "$@"
for i in 1 2; do run "engine-$i" tests/Engine.Tests/Engine.Tests.csproj "$@"; done
for i in $(seq 1 "$workers"); do run "client-$i" tests/Client.Tests/Client.Tests.csproj "$@"; done
echo "running the tests: the server's in 1 process, the engine's in 2, the client's in $workers"

rc=0
for i in "${!runs[@]}"; do
  wait "${runs[$i]}" || rc=1
done
runs=()
for name in "${names[@]}"; do
  echo "--- ${name}"
  grep -v -E '^(Test run for |A total of 1 test files matched|$)' "$work/$name.log" || true
done
# After a failure, which classes each process ran, in order: the neighbours of the failing one.
if [ "$rc" -ne 0 ]; then
  echo "--- the classes each process ran, in order"
  for f in "$work"/claims/*; do printf '%s %s\n' "$(cat "$f")" "$(basename "$f")"; done | sort -k1,1 -k2,2 | awk '{print "  " $1 " " $2 " " $3}'
fi
# One closing line over every test process.
cat "$work"/*.log | awk '/(Passed|Failed)! +- Failed: /{gsub(",","");for(i=1;i<=NF;i++){if($i=="Failed:")f+=$(i+1);if($i=="Passed:")p+=$(i+1);if($i=="Skipped:")s+=$(i+1)}}
     END{printf "%d passed, %d failed, %d skipped\n",p,f,s}'
exit "$rc"
