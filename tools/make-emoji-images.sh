#!/bin/sh
# Renders the game's emoji pictures from the Fluent Emoji Flat set (MIT, see content/LICENSES.md): the
# counting levels' pictures, the shop's prize stickers and the menu's icons. Fetches the icon set's npm
# package (pinned), writes each chosen emoji as an SVG and renders it to content/images/NAME.png with
# rsvg-convert. Needs npm, node and rsvg-convert (Debian librsvg2-bin). A rerun gives the same pictures.
set -eu
here=$(cd "$(dirname "$0")/.." && pwd)
out="$here/content/images"
package="@iconify-json/fluent-emoji-flat@1.2.6"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
(cd "$work" && npm pack --silent "$package" >/dev/null && tar xzf ./*.tgz)

# picture name = emoji name in the set = size in pixels
pictures="
apple=red-apple=256 duck=duck=256 ball=soccer-ball=256
sticker_chick=baby-chick=192 sticker_balloon=balloon=192 sticker_kitten=cat-face=192
sticker_puppy=dog-face=192 sticker_bunny=rabbit-face=192 sticker_kite=kite=192
sticker_ladybird=lady-beetle=192 sticker_teddy=teddy-bear=192 sticker_penguin=penguin=192
sticker_bus=bus=192 sticker_turtle=turtle=192 sticker_tractor=tractor=192 sticker_panda=panda=192
sticker_fire_engine=fire-engine=192 sticker_lion=lion=192 sticker_sailboat=sailboat=192
sticker_train=locomotive=192 sticker_rocket=rocket=192 sticker_unicorn=unicorn=192
icon_coin=coin=128 icon_shop=shopping-cart=128 icon_gift=wrapped-gift=128 icon_gear=gear=128
icon_camera=camera=128
icon_door=door=128 icon_trophy=trophy=128 icon_owned=check-mark-button=128
"
for entry in $pictures; do
    name=${entry%%=*}
    rest=${entry#*=}
    emoji=${rest%%=*}
    size=${rest#*=}
    node -e '
        const set = require(process.argv[1]);
        const icon = set.icons[process.argv[2]];
        if (!icon) { console.error("no emoji " + process.argv[2]); process.exit(1); }
        const w = icon.width || set.width, h = icon.height || set.height, px = process.argv[3];
        process.stdout.write(`<svg xmlns="http://www.w3.org/2000/svg" width="${px}" height="${px}" viewBox="0 0 ${w} ${h}">${icon.body}</svg>\n`);
    ' "$work/package/icons.json" "$emoji" "$size" > "$work/$name.svg"
    rsvg-convert --format=png --output="$out/$name.png" "$work/$name.svg"
done
