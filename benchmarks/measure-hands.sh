#!/usr/bin/env bash
# Plays hands headless against the local server's bots at a fast server pace (the server's delays
# at 2 %, the client on its manual clock) and prints, for the table screen and for its baseline
# (the same hands with a bare stand-in for the screen: network, model and controller only), the
# wall time, the allocations per hand and per frame (the whole process, the server in it too) and
# the longest wait between two results. Usage: benchmarks/measure-hands.sh [HANDS]
set -euo pipefail
cd "$(dirname "$0")/.."
out="$(mktemp -t holdem-hands.XXXXXX)"
trap 'rm -f "$out"' EXIT
dotnet build tests/Client.Tests -c Release --nologo -v q >/dev/null
status=0
HOLDEM_MEASURE="${1:-100}" HOLDEM_MEASURE_OUT="$out" dotnet test tests/Client.Tests -c Release --no-build \
  --filter "FullyQualifiedName~Hands_against_the_bots_at_a_fast_server_pace" >/dev/null || status=$?
cat "$out"
[ "$status" -eq 0 ] || echo "the measurement failed (exit $status): run the two tests for their messages" >&2
exit "$status"
