#!/bin/sh
# Renders the counting levels' pictures from the Fluent Emoji Flat set (MIT, see content/LICENSES.md):
# fetches the icon set's npm package (pinned), writes each chosen emoji as an SVG and renders it to
# content/images/NAME.png with rsvg-convert. Needs npm, node and rsvg-convert (Debian librsvg2-bin).
set -eu
here=$(cd "$(dirname "$0")/.." && pwd)
out="$here/content/images"
package="@iconify-json/fluent-emoji-flat@1.2.6"
size=256
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
(cd "$work" && npm pack --silent "$package" >/dev/null && tar xzf ./*.tgz)
# picture name = emoji name in the set
for pair in apple=red-apple duck=duck ball=soccer-ball; do
    name=${pair%%=*}
    emoji=${pair#*=}
    node -e '
        const set = require(process.argv[1]);
        const icon = set.icons[process.argv[2]];
        if (!icon) { console.error("no emoji " + process.argv[2]); process.exit(1); }
        const w = icon.width || set.width, h = icon.height || set.height, px = process.argv[3];
        process.stdout.write(`<svg xmlns="http://www.w3.org/2000/svg" width="${px}" height="${px}" viewBox="0 0 ${w} ${h}">${icon.body}</svg>\n`);
    ' "$work/package/icons.json" "$emoji" "$size" > "$work/$name.svg"
    rsvg-convert --format=png --output="$out/$name.png" "$work/$name.svg"
done
