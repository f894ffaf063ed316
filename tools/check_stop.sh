#!/usr/bin/env bash
# Checks that the programs stop as a user expects: the stand-in server exits promptly on SIGTERM, and
# ./run.sh returns with the client's exit code and leaves no process behind. Needs a built solution and
# xvfb-run. Everything the runs write goes to a temporary folder that is removed afterwards.
set -euo pipefail
cd "$(dirname "$0")/.."
home="$(mktemp -d)"
trap 'rm -rf "$home"' EXIT
free_port() { python3 -c 'import socket; s = socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])'; }
fail() {
  echo "check_stop: $*" >&2
  exit 1
}

# The server alone: SIGTERM once it listens, then it must be gone within ten seconds.
dotnet local_server/bin/Debug/net10.0/Xiangqi.LocalServer.dll --port 0 --data "$home/server" >"$home/server.out" 2>&1 &
pid=$!
for _ in $(seq 1 300); do
  grep -q '^listening on ' "$home/server.out" && break
  kill -0 "$pid" 2>/dev/null || fail "the server ended during start-up: $(cat "$home/server.out")"
  sleep 0.2
done
start=$SECONDS
kill -TERM "$pid"
for _ in $(seq 1 100); do
  kill -0 "$pid" 2>/dev/null || break
  sleep 0.1
done
if kill -0 "$pid" 2>/dev/null; then
  kill -KILL "$pid"
  fail "the server did not exit within ten seconds of SIGTERM"
fi
wait "$pid" || fail "the server exited with code $? on SIGTERM"
echo "server: stopped on SIGTERM in about $((SECONDS - start)) s"

# ./run.sh with a client that exits by itself: its code comes back and its server is stopped.
port="$(free_port)"
set +e
XDG_DATA_HOME="$home" XIANGQI_SERVER="127.0.0.1:$port" XIANGQI_DATA_DIR="" XIANGQI_CA_CERT="" \
  timeout 180 xvfb-run -a -s "-screen 0 1280x1024x24" ./run.sh --no-build --frames 30 >"$home/run.out" 2>&1
code=$?
set -e
((code == 0)) || fail "./run.sh exited with code $code: $(tail -n 20 "$home/run.out")"
# (the bracket keeps grep from finding its own command line)
if grep -lsz -- "$home/[x]iangqi-local-server" /proc/[0-9]*/cmdline >/dev/null; then fail "./run.sh left a process behind"; fi
if (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null; then fail "something still listens on port $port"; fi
grep -q Stopped "$home/xiangqi-local-server/logs/local_server.log" || fail "the server did not stop cleanly"
echo "run.sh: returned 0 and left no process behind"
