#!/usr/bin/env bash
# Measures the window host from outside, side by side in one run under one virtual screen (Xvfb,
# Mesa's software GL): CPU as a share of one core (utime + stime of /proc/PID/stat over the
# window) and resident memory (VmRSS) of
#   bare         a bare raylib window that only clears at 60 fps (the baseline)
#   idle         our host showing a full screen, nothing moving
#   dialog       the same screen blurred under a dialog, idle
#   bar          the same screen with a loading bar moving
#   ring         the same screen with one 100 px ring animating (damaged-region redraw)
#   ring-full    the same, redrawing the whole window each frame (the fallback)
#   client       the client at its launch screen against the local server, idle
#   client-gate  the client under the version-gate notice dialog, idle
#   table        the client seated in room 13 against the local server's bots at their real pace,
#                hands with their showdowns running (at least 180 s: the player sits idle, so each
#                own turn runs its whole countdown and a hand takes about a minute); also the frame
#                work at the table, its frames over 16 ms and the hands the server finished
# and the client's launch times from its log. Usage: benchmarks/measure.sh [SECONDS] [CASE...]
set -euo pipefail
cd "$(dirname "$0")/.."

seconds="${1:-20}"
shift || true
cases=("$@")
[ ${#cases[@]} -gt 0 ] || cases=(bare idle dialog bar ring ring-full client client-gate)
warm=10
config=Release

dotnet build Holdem.slnx -c "$config" --nologo -v q >/dev/null
bench="benchmarks/Benchmarks/bin/$config/net10.0/Benchmarks.dll"
app="${HOLDEM_APP:-src/App/bin/$config/net10.0/Holdem.dll}"  # HOLDEM_APP measures another build
server="tools/DevServer/bin/$config/net10.0/DevServer.dll"
work="$(mktemp -d -t holdem-measure.XXXXXX)"
pids=()
cleanup() {
  for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done
  wait 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT

# A display of our own.
display=""
for n in $(seq 90 140); do
  if [ ! -e "/tmp/.X$n-lock" ] && [ ! -e "/tmp/.X11-unix/X$n" ]; then display=":$n"; break; fi
done
[ -n "$display" ] || { echo "no free X display number" >&2; exit 1; }
Xvfb "$display" -screen 0 1334x750x24 -nolisten tcp -noreset >"$work/xvfb.log" 2>&1 &
pids+=($!)
for _ in $(seq 1 50); do [ -e "/tmp/.X11-unix/X${display#:}" ] && break; sleep 0.1; done
export DISPLAY="$display"
export LIBGL_ALWAYS_SOFTWARE=1
export XDG_CONFIG_HOME="$work/config"

hz=$(getconf CLK_TCK)
ticks() { awk '{print $14 + $15}' "/proc/$1/stat"; }
rss_mb() { awk '/^VmRSS/ {printf "%.0f", $2 / 1024}' "/proc/$1/status"; }

# watch NAME PID: after the warm-up, CPU over the window and the resident memory at its end.
watch() {
  local name=$1 pid=$2
  sleep "$warm"
  kill -0 "$pid" 2>/dev/null || { printf '%-12s  process ended early\n' "$name"; return; }
  local t0 t1 rss
  t0=$(ticks "$pid")
  sleep "$seconds"
  t1=$(ticks "$pid")
  rss=$(rss_mb "$pid")
  awk -v n="$name" -v a="$t0" -v b="$t1" -v hz="$hz" -v s="$seconds" -v r="$rss" \
    'BEGIN { printf "%-12s  cpu %6.2f %% of a core   rss %4d MB\n", n, (b - a) / hz / s * 100, r }'
}

server_pid=""
server_url=""
start_server() {
  DEVSERVER_UpgradeType="$1" dotnet "$server" --port 0 --data :memory: >"$work/server.log" 2>&1 &
  server_pid=$!
  pids+=("$server_pid")
  for _ in $(seq 1 300); do
    server_url="$(grep -m1 -o 'listening on http://127\.0\.0\.1:[0-9]\+' "$work/server.log" | sed 's/^listening on //' || true)"
    [ -n "$server_url" ] && return 0
    sleep 0.1
  done
  echo "the local server did not start" >&2; cat "$work/server.log" >&2; exit 1
}
stop() { kill "$1" 2>/dev/null || true; wait "$1" 2>/dev/null || true; }

run_case() {
  local c=$1 pid
  case "$c" in
    bare|idle|dialog|bar|ring)
      dotnet "$bench" window "$c" $((warm + seconds + 3)) >"$work/$c.log" 2>&1 &
      pid=$!; watch "$c" "$pid"; stop "$pid"; sed 's/^/              /' "$work/$c.log" | grep frames || true ;;
    ring-full)
      dotnet "$bench" window ring $((warm + seconds + 3)) full >"$work/$c.log" 2>&1 &
      pid=$!; watch "$c" "$pid"; stop "$pid"; sed 's/^/              /' "$work/$c.log" | grep frames || true ;;
    client|client-gate)
      local gate=0; [ "$c" = client-gate ] && gate=3
      start_server "$gate"
      rm -rf "$XDG_CONFIG_HOME"
      dotnet "$app" --server-root "$server_url/api/" --log-level info >"$work/$c.log" 2>&1 &
      pid=$!; watch "$c" "$pid"; stop "$pid"; stop "$server_pid"
      grep -o 'first frame drawn [0-9]* ms after launch\|launch screen shown [0-9]* ms after launch' "$work/$c.log" | sed 's/^/              /' || true ;;
    table)
      local seconds=$(( seconds > 180 ? seconds : 180 ))
      start_server 0
      rm -rf "$XDG_CONFIG_HOME"
      dotnet "$app" --server-root "$server_url/api/" --room 13 --log-level debug >"$work/$c.log" 2>&1 &
      pid=$!; watch "$c" "$pid"; stop "$pid"; stop "$server_pid"
      grep -o 'table entered [0-9]* ms after launch\|[0-9]* frames run, [0-9]* drawn\|since the table was entered: .*\|frame of .* ms at the table.*' "$work/$c.log" | sed 's/^/              /' || true
      echo "              hands finished by the server: $(grep -c 'hand [0-9]* finished' "$work/server.log" || true), $(grep -c 'hand [0-9]* finished, [2-9] at the showdown' "$work/server.log" || true) of them with a showdown" ;;
    *) echo "unknown case $c" >&2 ;;
  esac
}

echo "$(nproc) cores, ${seconds} s per case after ${warm} s, $config build, display $display (Xvfb, $(glxinfo -B 2>/dev/null | grep -m1 'renderer string' | sed 's/.*: //' || echo 'software GL'))"
for c in "${cases[@]}"; do run_case "$c"; done
