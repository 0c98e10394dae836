#!/usr/bin/env bash
# Refreshes the README's screenshot gallery: runs the screen tour (--tour) under a virtual screen and keeps a
# handful of its pictures under docs/screenshots as small JPEG files. Needs Xvfb and ImageMagick (convert).
# The fullscreen and toast pictures are of a window at 1280 x 1024 after F11 and F12, taken the same way with
# xdotool; pass them as FULLSCREEN=... TOAST=... (PNG files) to include them.
set -euo pipefail
cd "$(dirname "$0")/.."
keep=(level1-manual-piping level5-fill-pouring level8-twisted-piping mirror-glaze-running candles-lit level10-result
  bakery shop-bags)
dotnet build src/Game -c Release -nologo -v quiet -clp:NoSummary
tour="$(mktemp -d)"
trap 'rm -rf "$tour"' EXIT
LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s "-screen 0 1280x1024x24" dotnet src/Game/bin/Release/net10.0/CakeStudio.dll --tour "$tour"
for name in "${keep[@]}"; do
  shot=$(ls "$tour"/*-"$name".png | head -1)
  convert "$shot" -resize 360x -strip -quality 82 "docs/screenshots/$name.jpg"
done
[ -n "${FULLSCREEN:-}" ] && convert "$FULLSCREEN" -resize 800x -strip -quality 82 docs/screenshots/fullscreen-1280x1024.jpg
[ -n "${TOAST:-}" ] && convert "$TOAST" -resize 800x -strip -quality 82 docs/screenshots/screenshot-toast.jpg
ls -l docs/screenshots
