#!/usr/bin/env bash
# Idle CPU of the client on a still screen: the stand-in server on a free port, the client in a window of a
# virtual display, and after a warm-up the client's CPU time (every thread: the game loop and the GL
# renderer's) over a measured span, as a share of one core; then the same for the widget gallery.
# Needs a built solution (Debug, as ./run.sh runs it) and xvfb-run.
#   bash bench/idle_cpu.sh [WARM_UP_SECONDS [MEASURED_SECONDS]]     (defaults 10 and 20)
# Goal: under 10% of one core. Measured on a shared 15-core machine under a load of about 50, Mesa's software
# renderer: the client 6.2% (its first screen), the gallery 6.1%.
set -euo pipefail
cd "$(dirname "$0")/.."
if [ "${1:-}" != --inside ]; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24" bash "$0" --inside "$@"
fi
shift
warm="${1:-10}"
span="${2:-20}"
home="$(mktemp -d)"
server_pid=""
client_pid=""
cleanup() {
  for pid in $client_pid $server_pid; do kill -TERM "$pid" 2>/dev/null || true; done
  wait 2>/dev/null || true
  rm -rf "$home"
}
trap cleanup EXIT

port="$(python3 -c 'import socket; s = socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')"
dotnet local_server/bin/Debug/net10.0/Xiangqi.LocalServer.dll --port "$port" --data "$home/server" >"$home/server.log" 2>&1 &
server_pid=$!
for _ in $(seq 1 300); do
  grep -q '^listening on ' "$home/server.log" && break
  sleep 0.2
done
ticks() { awk '{ print $14 + $15 }' "/proc/$1/stat"; }
hz="$(getconf CLK_TCK)"

# measure NAME COMMAND...: starts the program, waits out the warm-up, prints its CPU share over the span
measure() {
  local name=$1
  shift
  "$@" >"$home/$name.log" 2>&1 &
  client_pid=$!
  sleep "$warm"
  local start started end ended
  start="$(ticks "$client_pid")"
  started="$(date +%s.%N)"
  sleep "$span"
  end="$(ticks "$client_pid")"
  ended="$(date +%s.%N)"
  kill -TERM "$client_pid"
  wait "$client_pid" 2>/dev/null || true
  client_pid=""
  awk -v t=$((end - start)) -v hz="$hz" -v a="$started" -v b="$ended" -v w="$warm" -v n="$name" \
    'BEGIN { printf "idle CPU of the %s: %.1f%% of one core over %.1f s (after %d s of warm-up)\n", n, 100 * t / hz / (b - a), b - a, w }'
}

measure client env XIANGQI_SERVER="127.0.0.1:$port" XIANGQI_CA_CERT="$home/server/ca.crt" XIANGQI_DATA_DIR="$home/client" \
  dotnet desktop/bin/Debug/net10.0/Xiangqi.Desktop.dll
# a still screen full of widgets and text, for comparison while the client's own screens are few
measure "widget gallery" dotnet tests/Gallery/bin/Debug/net10.0/Xiangqi.Gallery.dll
