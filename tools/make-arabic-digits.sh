#!/bin/sh
# Renders the Arabic-Indic digits ٠ to ٩ of the bundled font as the faint pictures under the tracing guide
# of the Arabic numbers levels: content/images/arabic-digit-N.png, in the guide's colour on nothing.
# Every picture has the same height and the glyph's advance as its width, at 87.2 pixels a world unit, so
# the figure files (content/figures/arabicNumberN.json) place it at a known size; their strokes follow the
# glyph's centre line. Needs ImageMagick (Debian package imagemagick).
set -eu
here=$(cd "$(dirname "$0")/.." && pwd)
font="$here/content/fonts/BalooBhaijaan2-Bold.ttf"
out="$here/content/images"
for n in 0 1 2 3 4 5 6 7 8 9; do
    digit=$(printf "\\331\\$(printf %o $((0240 + n)))")
    convert -background none -fill '#E6DCC8' -font "$font" -pointsize 600 label:"$digit" \
        -crop x480+0+240 +repage -strip -define png:exclude-chunks=date,time "$out/arabic-digit-$n.png"
done
