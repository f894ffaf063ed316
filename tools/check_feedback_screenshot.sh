#!/usr/bin/env bash
# Screenshot of the framework's feedback (message box, banner, loading overlay) in Vietnamese under Xvfb,
# checked for a non-blank picture. Needs a built solution (dotnet build) and the xvfb package.
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-artifacts/screenshots/feedback-vi.png}"
mkdir -p "$(dirname "$out")"
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT
XIANGQI_DATA_DIR="$data" xvfb-run -a -s "-screen 0 1280x1024x24" \
  dotnet desktop/bin/Debug/net10.0/Xiangqi.Desktop.dll --showcase-feedback --screenshot "$out" --frames 60
python3 tools/check_screenshot.py "$out"
