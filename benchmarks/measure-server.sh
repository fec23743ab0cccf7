#!/usr/bin/env bash
# Simulated players against the local server on 127.0.0.1, side by side in one run: its database in
# memory, then on a file. Each player is a new guest in the first chip room (two players and three
# bots a table) who calls or checks on its turn after a short think; the figures are the times from
# an action to the table's echo of it (p50/p90/p99/max), the hands finished, the server's CPU and
# memory, and the database file's size. Usage: benchmarks/measure-server.sh [PLAYERS] [SECONDS] [TIMESCALE] [LOGINS]
# (defaults 1000 players, 60 s, the server's real pace 1 (0.2 runs the tables five times faster), and no
# logins beside the tables; LOGINS a second of seated players logging in again writes tokens meanwhile).
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build Holdem.slnx -c Release --nologo -v q >/dev/null
exec dotnet benchmarks/Benchmarks/bin/Release/net10.0/Benchmarks.dll server-load "${1:-1000}" "${2:-60}" "${3:-1}" "${4:-0}"
