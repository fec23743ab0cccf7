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
# and the client's launch times from its log. Memory is sampled every second through the window:
# its mean, its peak and the last reading. The client cases measure from 10 s after the launch
# screen (client, client-gate) or after entering the table (table).
# Usage: benchmarks/measure.sh [SECONDS] [CASE...]
# HOLDEM_APP=path measures another build of the client; HOLDEM_BASE=DIR (a second checkout, e.g. a
# clone of main) runs every case twice, that checkout's build first, then this one, in one sitting;
# REPEAT=N runs the whole list N times (interleaved).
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
base="${HOLDEM_BASE:-}"
if [ -n "$base" ]; then
  base="$(cd "$base" && pwd)"
  (cd "$base" && dotnet build Holdem.slnx -c "$config" --nologo -v q >/dev/null)
fi
repeat="${REPEAT:-1}"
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

now_s() { date +%s.%N; }

# watch NAME PID [LOG PATTERN]: after the warm-up (or 10 s after PATTERN appears in LOG), CPU over
# the window and the resident memory sampled every second through it.
watch() {
  local name=$1 pid=$2 log=${3:-} pattern=${4:-}
  if [ -n "$pattern" ]; then
    for _ in $(seq 1 600); do grep -q "$pattern" "$log" 2>/dev/null && break; kill -0 "$pid" 2>/dev/null || break; sleep 0.1; done
    sleep 10
  else
    sleep "$warm"
  fi
  kill -0 "$pid" 2>/dev/null || { printf '%-18s  process ended early\n' "$name"; return; }
  local t0 t1 s0 s1 r sum=0 n=0 peak=0
  t0=$(ticks "$pid"); s0=$(now_s)
  for _ in $(seq 1 "$seconds"); do
    sleep 1
    r=$(rss_mb "$pid" 2>/dev/null) || break
    sum=$((sum + r)); n=$((n + 1)); [ "$r" -gt "$peak" ] && peak=$r
  done
  t1=$(ticks "$pid" 2>/dev/null || echo "$t0"); s1=$(now_s)
  awk -v n="$name" -v a="$t0" -v b="$t1" -v hz="$hz" -v s0="$s0" -v s1="$s1" -v sum="$sum" -v k="$n" -v p="$peak" -v r="${r:-0}" \
    'BEGIN { printf "%-18s  cpu %6.2f %% of a core   rss mean %4d, peak %4d, last %4d MB\n", n, (b - a) / hz / (s1 - s0) * 100, (k ? sum / k : 0), p, r }'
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

# run_case CASE [BASE]: one case with this checkout's build, or with BASE's.
run_case() {
  local c=$1 root=${2:-} pid name=$1 bench=$bench app=$app
  if [ -n "$root" ]; then
    name="$c (base)"
    bench="$root/benchmarks/Benchmarks/bin/$config/net10.0/Benchmarks.dll"
    app="$root/src/App/bin/$config/net10.0/Holdem.dll"
  fi
  local log="$work/$c.log"
  case "$c" in
    bare|idle|dialog|bar|ring)
      dotnet "$bench" window "$c" $((warm + seconds + 3)) >"$log" 2>&1 &
      pid=$!; watch "$name" "$pid"; stop "$pid"; sed 's/^/              /' "$log" | grep frames || true ;;
    ring-full)
      dotnet "$bench" window ring $((warm + seconds + 3)) full >"$log" 2>&1 &
      pid=$!; watch "$name" "$pid"; stop "$pid"; sed 's/^/              /' "$log" | grep frames || true ;;
    client|client-gate)
      local gate=0; [ "$c" = client-gate ] && gate=3
      start_server "$gate"
      rm -rf "$XDG_CONFIG_HOME"
      dotnet "$app" --server-root "$server_url/api/" --log-level info >"$log" 2>&1 &
      pid=$!; watch "$name" "$pid" "$log" 'launch screen shown'; stop "$pid"; stop "$server_pid"
      grep -o 'first frame drawn [0-9]* ms after launch\|launch screen shown [0-9]* ms after launch' "$log" | sed 's/^/              /' || true ;;
    table)
      local seconds=$(( seconds > 180 ? seconds : 180 ))
      start_server 0
      rm -rf "$XDG_CONFIG_HOME"
      dotnet "$app" --server-root "$server_url/api/" --room 13 --log-level debug >"$log" 2>&1 &
      pid=$!; watch "$name" "$pid" "$log" 'table entered'; stop "$pid"; stop "$server_pid"
      grep -o 'table entered [0-9]* ms after launch\|[0-9]* frames run, [0-9]* drawn\|since the table was entered: .*\|frame of .* ms at the table.*' "$log" | sed 's/^/              /' || true
      echo "              hands finished by the server: $(grep -c 'hand [0-9]* finished' "$work/server.log" || true), $(grep -c 'hand [0-9]* finished, [2-9] at the showdown' "$work/server.log" || true) of them with a showdown" ;;
    *) echo "unknown case $c" >&2 ;;
  esac
}

echo "$(nproc) cores, ${seconds} s per case after ${warm} s, $config build, display $display (Xvfb, $(glxinfo -B 2>/dev/null | grep -m1 'renderer string' | sed 's/.*: //' || echo 'software GL'))${base:+, base $base at $(git -C "$base" rev-parse --short HEAD)}"
for _ in $(seq 1 "$repeat"); do
  for c in "${cases[@]}"; do
    # The bare window is the same program in both builds.
    [ -n "$base" ] && [ "$c" != bare ] && run_case "$c" "$base"
    run_case "$c"
  done
done
