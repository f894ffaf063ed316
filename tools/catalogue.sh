#!/usr/bin/env bash
# The screen catalogue: starts the stand-in server on a free port with a fresh data folder, runs the client's
# catalogue for edition 0 and edition 1 in one virtual X display, and checks that no picture is blank.
# Needs a built solution (dotnet build) and the xvfb package. Fails when a state failed or a picture is blank.
#   tools/catalogue.sh OUTDIR [--only PATTERN[,...]] [--contact-sheets] [other desktop host options]
# Pictures: OUTDIR/edition-N/LANG/Screen.state.png; logs: OUTDIR/server.log, OUTDIR/edition-N/client.log.
set -euo pipefail
cd "$(dirname "$0")/.."
if [ $# -lt 1 ] || [[ "$1" == -* ]]; then
  echo "usage: tools/catalogue.sh OUTDIR [--only PATTERN[,...]] [--contact-sheets]" >&2
  exit 2
fi
out="$1"
shift
started=$(date +%s)
mkdir -p "$out"
out="$(cd "$out" && pwd)"
rm -rf "$out/edition-0" "$out/edition-1"
work="$(mktemp -d)"
server_pid=""

stop_server() {
  [ -n "$server_pid" ] || return 0
  kill -TERM "$server_pid" 2>/dev/null || true
  for _ in $(seq 1 50); do
    kill -0 "$server_pid" 2>/dev/null || break
    sleep 0.1
  done
  if kill -0 "$server_pid" 2>/dev/null; then
    echo "catalogue: the stand-in server did not stop on SIGTERM within 5 s; killing it" >&2
    kill -KILL "$server_pid" 2>/dev/null || true
  fi
  wait "$server_pid" 2>/dev/null || true
  server_pid=""
}
trap 'stop_server; cp "$work/server/logs/local_server.log" "$out/server.log" 2>/dev/null || true; rm -rf "$work"' EXIT

# the server's log goes where the server lists its own log files (the staff log lists show it), and to OUTDIR
mkdir -p -m 700 "$work/server/logs"
dotnet local_server/bin/Debug/net10.0/Xiangqi.LocalServer.dll --port 0 --data "$work/server" \
  >"$work/server.out" 2>"$work/server/logs/local_server.log" &
server_pid=$!
address="" ca=""
for _ in $(seq 1 600); do
  address="$(sed -n 's|^listening on https://\(.*\)$|\1|p' "$work/server.out")"
  ca="$(sed -n 's|^ca certificate \(.*\)$|\1|p' "$work/server.out")"
  [ -n "$address" ] && [ -n "$ca" ] && break
  if ! kill -0 "$server_pid" 2>/dev/null; then
    echo "catalogue: the stand-in server stopped during start-up; see $out/server.log" >&2
    tail -n 20 "$work/server/logs/local_server.log" >&2 || true
    exit 1
  fi
  sleep 0.1
done
if [ -z "$address" ] || [ -z "$ca" ]; then
  echo "catalogue: the stand-in server did not say where it listens within 60 s" >&2
  exit 1
fi
echo "catalogue: stand-in server on $address"

export XIANGQI_SERVER="$address" XIANGQI_CA_CERT="$ca" XIANGQI_SERVER_DATA="$work/server"
export CATALOGUE_OUT="$out" CATALOGUE_WORK="$work"
status=0
# one X server for both editions; each edition is its own client process with its own data folder
xvfb-run -a -s "-screen 0 1280x1024x24" bash -c '
  status=0
  for edition in 0 1; do
    # a client that hangs must not hold CI: every state has its own time limit, the whole edition has this one
    code=0
    XIANGQI_DATA_DIR="$CATALOGUE_WORK/client-$edition" timeout -k 10 1800 \
      dotnet desktop/bin/Debug/net10.0/Xiangqi.Desktop.dll --catalogue "$CATALOGUE_OUT" --edition "$edition" "$@" \
      || code=$?
    if [ "$code" -eq 124 ]; then echo "catalogue: edition $edition did not end within 30 minutes" >&2; fi
    if [ "$code" -ne 0 ]; then status=1; fi
    if [ -f "$CATALOGUE_WORK/client-$edition/logs/client.log" ]; then
      mkdir -p "$CATALOGUE_OUT/edition-$edition"
      cp "$CATALOGUE_WORK/client-$edition/logs/client.log" "$CATALOGUE_OUT/edition-$edition/client.log"
    fi
  done
  exit $status' catalogue "$@" || status=1
stop_server

mapfile -t pictures < <(find "$out/edition-0" "$out/edition-1" -name '*.png' -not -path '*/sheets/*' 2>/dev/null | sort)
mapfile -t sheets < <(find "$out/edition-0" "$out/edition-1" -path '*/sheets/*.png' 2>/dev/null | sort)
if ((${#pictures[@]})); then
  python3 tools/check_screenshot.py "${pictures[@]}" "${sheets[@]}" >"$out/check.log" || {
    grep -B1 "looks blank\|cannot read" "$out/check.log" >&2 || true
    status=1
  }
  tail -n 1 "$out/check.log"
else
  echo "catalogue: no pictures were made" >&2
  status=1
fi
echo "catalogue: ${#pictures[@]} pictures$( ((${#sheets[@]})) && echo " and ${#sheets[@]} contact sheets") in $(($(date +%s) - started)) s into $out (logs: server.log, edition-N/client.log)"
exit $status
