#!/usr/bin/env bash
# The entry through the real window under Xvfb, driven by xdotool: ./run.sh on fresh data folders opens the
# loading screen, asks the language, and signs in a seeded player; a second run registers a new player and signs
# it in. Success is read from the stand-in server's log. Needs a built solution, xvfb and xdotool.
#   tools/check_entry_window.sh [ARTIFACT_DIR]
set -euo pipefail
cd "$(dirname "$0")/.."
artifacts="$(realpath -m "${1:-artifacts/entry-window}")"
mkdir -p "$artifacts"
if [ -z "${ENTRY_WINDOW_INNER:-}" ]; then
  exec env ENTRY_WINDOW_INNER=1 xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$artifacts"
fi

work="$(mktemp -d)"
runner=""
cleanup() {
  if [ -n "$runner" ] && kill -0 "$runner" 2>/dev/null; then
    kill -TERM "$runner" 2>/dev/null || true
    wait "$runner" 2>/dev/null || true
  fi
  rm -rf "$work"
}
trap cleanup EXIT

port="$(python3 -c 'import socket; s = socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1]); s.close()')"
export XDG_DATA_HOME="$work/share"
export XIANGQI_SERVER="127.0.0.1:$port"
server_log="$XDG_DATA_HOME/xiangqi-local-server/logs/local_server.log"

fail() {
  echo "entry window check failed: $*" >&2
  [ -n "${window:-}" ] && import -window root "$artifacts/failure.png" 2>/dev/null || true
  echo "--- client log" >&2; tail -n 30 "$XIANGQI_DATA_DIR/logs/client.log" >&2 || true
  echo "--- server log" >&2; tail -n 30 "$server_log" >&2 || true
  exit 1
}

# Waits up to 60 s for a fixed text in a file.
wait_for() {
  local file=$1 text=$2
  for _ in $(seq 1 300); do
    if [ -f "$file" ] && grep -qF -- "$text" "$file"; then return 0; fi
    sleep 0.2
  done
  fail "\"$text\" never appeared in $file"
}

# The window shows the 1080 x 1920 canvas at half size (540 x 960), so a canvas point is halved.
click() {
  xdotool mousemove --window "$window" $(($1 / 2)) $(($2 / 2)) click 1
  sleep 0.4
}

type_text() {
  xdotool type --delay 40 "$1"
  sleep 0.3
}

start_client() {
  export XIANGQI_DATA_DIR="$work/client-$1"
  ./run.sh --no-build >"$work/run-$1.log" 2>&1 &
  runner=$!
  window=""
  for _ in $(seq 1 300); do
    window="$(xdotool search --name '^Xiangqi$' 2>/dev/null | head -n 1 || true)"
    [ -n "$window" ] && break
    sleep 0.2
  done
  [ -n "$window" ] || fail "no game window"
}

stop_client() {
  kill -TERM "$runner" 2>/dev/null || true
  wait "$runner" 2>/dev/null || true
  runner=""
}

choose_english() {
  wait_for "$XIANGQI_DATA_DIR/logs/client.log" "Loading: waiting for the language choice"
  sleep 0.8
  click 680 995  # the English tile
  click 540 1280 # confirm
  wait_for "$XIANGQI_DATA_DIR/logs/client.log" "Loading: the sign-in panel is shown"
  sleep 0.8
}

# 1. A seeded player signs in with the user name and password typed into the panel.
start_client 1
choose_english
password="$(python3 -c 'import json, sys; a = json.load(open(sys.argv[1]))["Accounts"]; print([x for x in a if x["Username"] == "tester1"][0]["Password"])' \
  "$XDG_DATA_HOME/xiangqi-local-server/seed-accounts.json")"
user_id="$(python3 -c 'import json, sys; a = json.load(open(sys.argv[1]))["Accounts"]; print([x for x in a if x["Username"] == "tester1"][0]["UserId"])' \
  "$XDG_DATA_HOME/xiangqi-local-server/seed-accounts.json")"
import -window root "$artifacts/1-sign-in-panel.png" 2>/dev/null || true
click 540 730 # user name
type_text tester1
click 540 870 # password
type_text "$password"
click 540 1080 # sign in
wait_for "$server_log" "Signed in $user_id"
wait_for "$XIANGQI_DATA_DIR/logs/client.log" "OperationRequest getFriend"
if grep -qF -- "$password" "$XIANGQI_DATA_DIR/logs/client.log" "$XIANGQI_DATA_DIR/preferences.json"; then
  fail "the typed password reached the client's log or its plain preferences"
fi
echo "entry window: tester1 signed in through the panel"
stop_client

# 2. A new player registers in the popup and signs in from its success box.
start_client 2
choose_english
newname="window$(date +%s%N | tail -c 9)"
click 540 1220 # register
sleep 0.8
click 540 705 # user name (the popup's first field)
type_text "$newname"
click 540 845 # password
type_text "secret123"
click 540 985 # repeated password
type_text "secret123"
click 170 1135 # the terms check box
import -window root "$artifacts/2-register.png" 2>/dev/null || true
click 540 1445 # register
wait_for "$server_log" "($newname)"
sleep 0.8
grep -qF "OperationRequest getFriend" "$XIANGQI_DATA_DIR/logs/client.log" && fail "signed in before the success box's button"
click 540 1230 # the success box's sign-in button
# the signed-in client asks for its friends first thing
wait_for "$XIANGQI_DATA_DIR/logs/client.log" "OperationRequest getFriend"
echo "entry window: $newname registered and signed in"
stop_client
