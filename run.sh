#!/usr/bin/env bash
# Builds everything, starts the stand-in game server on loopback when it is not already running, and opens
# the game window pointed at it. Returns with the client's exit code and leaves no process behind: the
# server it started is stopped with SIGTERM (SIGKILL after ten seconds) however the client ends.
#   ./run.sh [--no-build] [client options, e.g. --size 720x1280]     ./run.sh --help lists them
# XIANGQI_SERVER (host:port) names the server; unset, it is 127.0.0.1:7443, the address the client's
# preview mode uses.
set -euo pipefail
cd "$(dirname "$0")"

build=1
args=()
help=0
for a in "$@"; do
  case "$a" in
    --no-build) build=0 ;;
    -h | --help) help=1 ;;
    *) args+=("$a") ;;
  esac
done

client_dll=desktop/bin/Debug/net10.0/Xiangqi.Desktop.dll
server_dll=local_server/bin/Debug/net10.0/Xiangqi.LocalServer.dll

if ((help)); then
  echo "usage: ./run.sh [--no-build] [client options]"
  echo "  builds the solution (unless --no-build), starts the stand-in server on \$XIANGQI_SERVER"
  echo "  (default 127.0.0.1:7443) unless one is listening there, and runs the client with the options."
  echo
  ((build)) && dotnet build Xiangqi.slnx -nologo -v quiet -clp:ErrorsOnly >/dev/null
  exec dotnet "$client_dll" --help
fi

# The window needs a display; find out before building and starting anything (the client's own check).
if [ "$(uname -s)" = Linux ] && [ -z "${SDL_VIDEODRIVER:-}" ] && [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  echo "No display: neither DISPLAY nor WAYLAND_DISPLAY is set, so no window can be opened." >&2
  echo "Run from a desktop session, or under a virtual display: xvfb-run -a ./run.sh" >&2
  exit 3
fi

export XIANGQI_SERVER="${XIANGQI_SERVER:-127.0.0.1:7443}"
host="${XIANGQI_SERVER%:*}"
port="${XIANGQI_SERVER##*:}"

if ((build)); then
  dotnet build Xiangqi.slnx -nologo -v quiet -clp:ErrorsOnly
fi

data_home="${XDG_DATA_HOME:-$HOME/.local/share}"
client_data="${XIANGQI_DATA_DIR:-$data_home/xiangqi}"
server_pid=""
client_pid=""

# TERM, then KILL when the process has not gone within ten seconds.
stop() {
  local pid=$1
  kill -TERM "$pid" 2>/dev/null || return 0
  for _ in $(seq 1 100); do
    kill -0 "$pid" 2>/dev/null || break
    sleep 0.1
  done
  if kill -0 "$pid" 2>/dev/null; then
    echo "process $pid did not stop on SIGTERM; killing it" >&2
    kill -KILL "$pid" 2>/dev/null || true
  fi
  wait "$pid" 2>/dev/null || true
}
cleanup() {
  if [ -n "$client_pid" ]; then stop "$client_pid"; fi
  if [ -n "$server_pid" ]; then stop "$server_pid"; fi
}
trap cleanup EXIT
trap 'exit 129' HUP
trap 'exit 130' INT
trap 'exit 143' TERM

listening() { (exec 3<>"/dev/tcp/$host/$port") 2>/dev/null; }

if listening; then
  echo "using the server already listening on $XIANGQI_SERVER"
else
  # Each run gets a fresh log; the last ten are kept as local_server.1.log (newest) to local_server.9.log.
  server_data="$data_home/xiangqi-local-server"
  logs="$server_data/logs"
  mkdir -p -m 700 "$server_data"
  mkdir -p -m 700 "$logs"
  for i in 8 7 6 5 4 3 2 1; do
    if [ -f "$logs/local_server.$i.log" ]; then mv -f "$logs/local_server.$i.log" "$logs/local_server.$((i + 1)).log"; fi
  done
  if [ -f "$logs/local_server.log" ]; then mv -f "$logs/local_server.log" "$logs/local_server.1.log"; fi
  server_log="$logs/local_server.log"
  (umask 077 && : >"$server_log")
  dotnet "$server_dll" --port "$port" --data "$server_data" >>"$server_log" 2>&1 &
  server_pid=$!
  export XIANGQI_CA_CERT="${XIANGQI_CA_CERT:-$server_data/ca.crt}"
  for _ in $(seq 1 150); do
    if ! kill -0 "$server_pid" 2>/dev/null; then
      wait "$server_pid" 2>/dev/null || true
      server_pid=""
      echo "the stand-in server stopped during start-up; see $server_log" >&2
      tail -n 20 "$server_log" >&2 || true
      exit 1
    fi
    listening && break
    sleep 0.2
  done
  echo "stand-in server on $XIANGQI_SERVER; data, certificates and the test accounts' passwords" \
    "(seed-accounts.json, seed-staff.json) in $server_data"
  echo "server log: $server_log"
fi
echo "client log: $client_data/logs/client.log"

# In the background, so that a signal to this script is handled at once rather than after the client ends.
dotnet "$client_dll" ${args[@]+"${args[@]}"} &
client_pid=$!
set +e
wait "$client_pid"
code=$?
set -e
client_pid=""
exit "$code"
