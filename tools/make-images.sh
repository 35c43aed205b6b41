#!/bin/sh
# Renders the game's own pictures: every content/images-src/NAME.svg becomes content/images/NAME.png
# at the SVG's own size. Needs rsvg-convert (Debian package librsvg2-bin).
set -eu
here=$(cd "$(dirname "$0")/.." && pwd)
src="$here/content/images-src"
out="$here/content/images"
mkdir -p "$out"
for svg in "$src"/*.svg; do
    name=$(basename "$svg" .svg)
    rsvg-convert --format=png --output="$out/$name.png" "$svg"
done
