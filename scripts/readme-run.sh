#!/usr/bin/env bash
# Runs the README's run command as it stands under Xvfb, answers the first-start questions with real clicks
# (scripts/first-start), waits for the first story text and checks its screenshot.
#   bash scripts/readme-run.sh [SHOT.png]   (default artifacts/screenshots/readme-run.png)
set -euo pipefail
cd "$(dirname "$0")/.."
shot=$(realpath -m "${1:-artifacts/screenshots/readme-run.png}")
mkdir -p "$(dirname "$shot")"
rm -f "$shot"

# The indented command line of the README's "Run" section.
cmd=$(awk '/^## /{run=($0=="## Run")} run && /^    /{sub(/^    /, ""); print; exit}' README.md)
if [ -z "$cmd" ]; then echo "README.md has no run command" >&2; exit 1; fi
echo "README run command: $cmd"
dotnet build scripts/first-start -c Release -warnaserror -nologo -v q >/dev/null

# A fresh data folder, so this is a first start whatever the machine ran before.
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
export VORNATA_DATA_ROOT="$data"
set +e
xvfb-run -a -s "-screen 0 1280x720x24 -nolisten tcp" bash -c '
  '"$cmd"' -- --frames 6000 --wait-for-story --screenshot "$1" &
  player=$!
  dotnet scripts/first-start/bin/Release/net10.0/first-start.dll "$player" &
  wait "$player"; status=$?
  wait
  exit "$status"' readme-run "$shot"
status=$?
set -e
if [ "$status" -ne 0 ] || [ ! -f "$shot" ]; then echo "The run command failed ($status) or wrote no screenshot" >&2; exit 1; fi

# Not blank: the stage and the text box give many colours and a spread of brightness.
colours=$(identify -format "%k" "$shot")
spread=$(convert "$shot" -colorspace Gray -format "%[fx:int(standard_deviation*1000)]" info:)
echo "Screenshot: $shot ($colours colours, brightness spread $spread/1000)"
if [ "$colours" -lt 200 ] || [ "$spread" -lt 40 ]; then echo "The screenshot looks blank" >&2; exit 1; fi
