#!/usr/bin/env bash
# Rebuilds debian-zip.zip with Info-ZIP's zip (Debian package "zip"): folder entries,
# deflated and stored members, an empty member, mixed-case names.
set -euo pipefail
cd "$(dirname "$0")"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p "$work/Images/Sub" "$work/text"
printf 'zip fixture text, repeated to compress well. %.0s' {1..40} > "$work/text/Readme.TXT"
printf '\x89PNG\r\n\x1a\nnot really a picture' > "$work/Images/Bg.PNG"
printf 'deep' > "$work/Images/Sub/deep.bin"
: > "$work/empty.bin"
find "$work" -exec touch -t 202601010000 {} +
rm -f debian-zip.zip
# -X drops extra attributes so the archive depends only on names, contents and times.
(cd "$work" && zip -X -r -q "$OLDPWD/debian-zip.zip" Images text empty.bin)
(cd "$work" && zip -X -0 -q "$OLDPWD/debian-zip.zip" Images/Bg.PNG)
unzip -Z1 debian-zip.zip 2>/dev/null || true
