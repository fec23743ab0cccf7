#!/usr/bin/env bash
# Builds everything, starts the local game server on 127.0.0.1, then the client against it.
# The server stops when the client exits. Extra arguments go to the client.
set -euo pipefail
cd "$(dirname "$0")"

if ! command -v dotnet >/dev/null 2>&1; then
  echo "dotnet was not found: install the .NET 10 SDK (on Debian from Microsoft's package feed, packages-microsoft-prod.deb then apt-get install dotnet-sdk-10.0, or with Microsoft's dotnet-install.sh script) and put dotnet on PATH" >&2
  exit 1
fi

config=Debug
dotnet build Holdem.slnx -c "$config" --nologo -v q

server_log="$(mktemp -t holdem-server.XXXXXX)"
server_pid=""
cleanup() {
  if [ -n "$server_pid" ] && kill -0 "$server_pid" 2>/dev/null; then
    kill "$server_pid" 2>/dev/null || true
    for _ in $(seq 1 50); do kill -0 "$server_pid" 2>/dev/null || break; sleep 0.1; done
    kill -9 "$server_pid" 2>/dev/null || true
  fi
  rm -f "$server_log"
}
trap cleanup EXIT
trap 'exit 130' INT TERM

# Port 0: the server picks a free port and says which.
# Organic 0: the player may buy in the shop (paid on the local payment page).
dotnet "tools/DevServer/bin/$config/net10.0/DevServer.dll" --port 0 --Organic 0 >"$server_log" 2>&1 &
server_pid=$!

url=""
for _ in $(seq 1 300); do
  url="$(grep -m1 -o 'listening on http://127\.0\.0\.1:[0-9]\+' "$server_log" | sed 's/^listening on //' || true)"
  [ -n "$url" ] && break
  if ! kill -0 "$server_pid" 2>/dev/null; then
    echo "the local server stopped before it was ready:" >&2
    cat "$server_log" >&2
    exit 1
  fi
  sleep 0.1
done
if [ -z "$url" ]; then
  echo "the local server did not say it was listening within 30 s:" >&2
  cat "$server_log" >&2
  exit 1
fi
echo "local server at $url"

set +e
# The client goes from the launch screen to the hall, where the player picks a room
# (or straight into a room with --room ID).
dotnet "src/App/bin/$config/net10.0/Holdem.dll" --server-root "$url/api/" "$@"
status=$?
set -e
exit $status
