#!/usr/bin/env bash
# Installs a package made by tools/make-package.sh, starts the installed game by its name under a private Xvfb,
# plays into a level by a script that takes screenshots, draws a line of Arabic (which loads the text shaper),
# checks them and the log, and removes the package again:
# tools/check-package.sh startrace_VERSION_ARCH.deb. Needs root, Xvfb and ImageMagick.
set -euo pipefail
deb=$(readlink -f "$1")
work=$(mktemp -d)
xvfb=""
arabic_scene=/usr/lib/startrace/content/scenes/PackageArabicCheck.json
cleanup() {
  [[ -n "$xvfb" ]] && kill "$xvfb" 2>/dev/null
  rm -f "$arabic_scene"
  dpkg -r startrace >/dev/null 2>&1 || true
  rm -rf "$work"
}
trap cleanup EXIT
fail() { echo "check-package: $*" >&2; exit 1; }

export DEBIAN_FRONTEND=noninteractive
# apt resolves the package's dependencies from the machine's own lists; dpkg alone would only complain.
apt-get install -y -qq --no-install-recommends "$deb" >/dev/null 2>&1 || dpkg -i "$deb" >/dev/null \
  || fail "could not install $deb"
command -v startrace >/dev/null || fail "no command startrace after installing"
[[ -f /usr/share/applications/startrace.desktop ]] || fail "no desktop entry"

Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp -noreset 3>"$work/display" >/dev/null 2>&1 &
xvfb=$!
for _ in $(seq 50); do [[ -s "$work/display" ]] && break; sleep 0.1; done
[[ -s "$work/display" ]] || fail "Xvfb did not start"

cat > "$work/play.txt" <<SCRIPT
wait 1
screenshot $work/menu.png
click BtnNumbers
wait 1
click Level_Number0
wait 1.5
drag 500 300 800 400 0.4
screenshot $work/level.png
quit
SCRIPT
# A home of its own, so the default data folder is the one that gets made and used.
mkdir -p "$work/home"
(cd "$work" && HOME="$work/home" XDG_DATA_HOME="" DISPLAY=":$(cat "$work/display")" \
  timeout 60 startrace --script "$work/play.txt" >"$work/out.txt" 2>&1) \
  || { cat "$work/out.txt" >&2; fail "the installed game did not play the script through"; }

# A scene of one Arabic line, dark on white, laid beside the installed scenes for this run only.
cat > "$arabic_scene" <<'SCENE'
{
  "objects": [
    { "name": "Main Camera", "tag": "MainCamera", "position": [0, 0, -10], "components": [{ "kind": "OrthoCamera", "HalfHeight": 5, "Background": "#FFFFFF" }] },
    { "name": "Canvas", "components": [{ "kind": "Canvas" }], "children": [
      { "name": "Line", "components": [{ "kind": "UiRect", "Size": [1200, 200] }, { "kind": "TextLabel", "Text": "مرحبا بك", "FontSize": 120, "Color": "#000000" }] }
    ] }
  ]
}
SCENE
printf 'wait 0.5\nscreenshot %s\nquit\n' "$work/arabic.png" > "$work/arabic.txt"
(cd "$work" && HOME="$work/home" XDG_DATA_HOME="" DISPLAY=":$(cat "$work/display")" \
  timeout 60 startrace --scene PackageArabicCheck --script "$work/arabic.txt" >"$work/arabic-out.txt" 2>&1) \
  || { cat "$work/arabic-out.txt" >&2; fail "the installed game did not draw the Arabic scene"; }
rm -f "$arabic_scene"
ink=$(convert "$work/arabic.png" -crop 1200x200+40+260 -colorspace gray -threshold 50% -negate -format '%[fx:round(mean*w*h)]' info:)
((ink >= 3000)) || fail "the Arabic line left only $ink dark pixels"

log="$work/home/.local/share/startrace/startrace.log"
[[ -f "$log" ]] || fail "no log in the default data folder"
if grep -E ' (ERROR|FATAL) ' "$log" >&2; then fail "the log has errors"; fi
for shot in menu level; do
  size=$(identify -format '%wx%h' "$work/$shot.png")
  colours=$(convert "$work/$shot.png" -format '%k' info:)
  [[ "$size" == 1280x720 ]] || fail "$shot.png is $size"
  ((colours >= 50)) || fail "$shot.png has only $colours colours: nothing drawn"
done
[[ $(compare -metric AE "$work/menu.png" "$work/level.png" null: 2>&1 || true) != 0 ]] || fail "the level looks like the menu"
dpkg -r startrace >/dev/null
! command -v startrace >/dev/null || fail "startrace still there after removing the package"
echo "package checked: installed, started as startrace, played into a level, drew Arabic, removed"
