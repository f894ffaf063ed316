#!/usr/bin/env bash
# Builds everything, starts the stand-in game server on loopback when it is not already running, and opens
# the game window pointed at it.
#   ./run.sh [desktop host options, e.g. --size 720x1280]
# XIANGQI_SERVER (host:port) names the server; unset, it is 127.0.0.1:7443, the address the client's
# preview mode uses.
set -euo pipefail
cd "$(dirname "$0")"

export XIANGQI_SERVER="${XIANGQI_SERVER:-127.0.0.1:7443}"
host="${XIANGQI_SERVER%:*}"
port="${XIANGQI_SERVER##*:}"

dotnet build Xiangqi.slnx -nologo -v quiet -clp:ErrorsOnly

listening() { (exec 3<>"/dev/tcp/$host/$port") 2>/dev/null; }

if listening; then
  echo "using the server already listening on $XIANGQI_SERVER"
else
  mkdir -p artifacts
  server_log=artifacts/local_server.log
  dotnet local_server/bin/Debug/net10.0/Xiangqi.LocalServer.dll --port "$port" >"$server_log" 2>&1 &
  server_pid=$!
  trap 'kill "$server_pid" 2>/dev/null || true; wait "$server_pid" 2>/dev/null || true' EXIT
  for _ in $(seq 1 150); do
    if ! kill -0 "$server_pid" 2>/dev/null; then
      echo "the stand-in server stopped during start-up; see $server_log" >&2
      tail -n 20 "$server_log" >&2 || true
      exit 1
    fi
    listening && break
    sleep 0.2
  done
  echo "stand-in server on $XIANGQI_SERVER (log: $server_log; test accounts in its data folder's seed-accounts.json)"
fi

dotnet desktop/bin/Debug/net10.0/Xiangqi.Desktop.dll "$@"
