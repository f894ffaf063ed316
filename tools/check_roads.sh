#!/usr/bin/env bash
# The player's roads end to end in the real window under Xvfb, driven by xdotool (tools/roads/roads.py): a new
# player from the language chooser to a replayed game and a second start, in both editions and both languages,
# and two players in one password room. Needs a built solution, xvfb, xdotool and python3.
#   tools/check_roads.sh [ARTIFACT_DIR] [--road a|a-second|a-english|b ...]
set -euo pipefail
cd "$(dirname "$0")/.."
artifacts="${1:-artifacts/roads}"
shift || true
exec xvfb-run -a -s "-screen 0 1600x1100x24" python3 tools/roads/roads.py "$artifacts" "$@"
