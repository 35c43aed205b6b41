#!/usr/bin/env bash
# Renders the prize stickers and the menu's icons from the Fluent Emoji Flat set (MIT, Microsoft) into
# content/images/. The set comes from the npm package below, in Iconify JSON form: each icon's SVG body
# is wrapped into a 32x32 SVG and drawn to PNG by rsvg-convert. Needs npm, node and rsvg-convert
# (Debian: npm, librsvg2-bin). Running it again gives the same pictures.
set -euo pipefail

package="@iconify-json/fluent-emoji-flat@1.2.6"

for tool in npm node rsvg-convert; do
    command -v "$tool" >/dev/null || { echo "make-emoji-pictures: $tool is not installed" >&2; exit 1; }
done

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
out="$root/content/images"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"

(cd "$work" && npm pack --silent "$package" >/dev/null && tar xzf ./*.tgz)

# picture name, icon name in the set, size in pixels
pictures=(
    # the twenty prizes, in prize order (content/prizes.json names the same pictures)
    "sticker_chick baby-chick 192"
    "sticker_balloon balloon 192"
    "sticker_kitten cat-face 192"
    "sticker_puppy dog-face 192"
    "sticker_bunny rabbit-face 192"
    "sticker_kite kite 192"
    "sticker_ladybird lady-beetle 192"
    "sticker_teddy teddy-bear 192"
    "sticker_ball soccer-ball 192"
    "sticker_penguin penguin 192"
    "sticker_bus bus 192"
    "sticker_turtle turtle 192"
    "sticker_tractor tractor 192"
    "sticker_panda panda 192"
    "sticker_fire_engine fire-engine 192"
    "sticker_lion lion 192"
    "sticker_sailboat sailboat 192"
    "sticker_train locomotive 192"
    "sticker_rocket rocket 192"
    "sticker_unicorn unicorn 192"
    # menu and prize box icons
    "icon_coin coin 128"
    "icon_shop shopping-cart 128"
    "icon_gift wrapped-gift 128"
    "icon_gear gear 128"
    "icon_sound_on speaker-high-volume 128"
    "icon_sound_off muted-speaker 128"
    "icon_camera camera 128"
    "icon_door door 128"
    "icon_trophy trophy 128"
)

for entry in "${pictures[@]}"; do
    read -r name icon size <<<"$entry"
    node -e '
        const set = require(process.argv[1]);
        const name = set.aliases?.[process.argv[2]]?.parent ?? process.argv[2];
        const icon = set.icons[name];
        if (!icon) { console.error("make-emoji-pictures: no icon " + process.argv[2]); process.exit(1); }
        const w = icon.width ?? set.width ?? 16, h = icon.height ?? set.height ?? 16;
        process.stdout.write(`<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 ${w} ${h}">${icon.body}</svg>\n`);
    ' "$work/package/icons.json" "$icon" >"$work/$name.svg"
    rsvg-convert --format=png --width="$size" --height="$size" --output="$out/$name.png" "$work/$name.svg"
done
echo "make-emoji-pictures: ${#pictures[@]} pictures in content/images"
