#!/usr/bin/env bash
# Builds everything, starts the stand-in game server on loopback and opens the game window pointed at it.
#   ./run.sh [desktop host options, e.g. --size 720x1280]
# XIANGQI_SERVER (host:port) tells both the server where to listen and the client where to connect;
# left unset, a free port on 127.0.0.1 is picked.
set -euo pipefail
cd "$(dirname "$0")"

if [ -z "${XIANGQI_SERVER:-}" ]; then
  port=$(python3 -c 'import socket; s = socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')
  export XIANGQI_SERVER="127.0.0.1:$port"
fi
host="${XIANGQI_SERVER%:*}"
port="${XIANGQI_SERVER##*:}"

dotnet build Xiangqi.slnx -nologo -v quiet -clp:ErrorsOnly

mkdir -p artifacts
server_log=artifacts/local_server.log
# Until the server reads XIANGQI_SERVER itself, ASP.NET's own variable puts it on the same address.
ASPNETCORE_URLS="${ASPNETCORE_URLS:-http://$host:$port}" \
  dotnet local_server/bin/Debug/net10.0/Xiangqi.LocalServer.dll >"$server_log" 2>&1 &
server_pid=$!
trap 'kill "$server_pid" 2>/dev/null || true; wait "$server_pid" 2>/dev/null || true' EXIT

for _ in $(seq 1 100); do
  if ! kill -0 "$server_pid" 2>/dev/null; then
    echo "the stand-in server stopped during start-up; see $server_log" >&2
    tail -n 20 "$server_log" >&2 || true
    exit 1
  fi
  if (exec 3<>"/dev/tcp/$host/$port") 2>/dev/null; then break; fi
  sleep 0.2
done
echo "stand-in server on $XIANGQI_SERVER (log: $server_log)"

dotnet desktop/bin/Debug/net10.0/Xiangqi.Desktop.dll "$@"
