#!/usr/bin/env bash
# Checks a package made by tools/make-package.sh as a distribution would, then uses it as a family would:
#   tools/check-package.sh startrace_VERSION_ARCH.deb
# lintian --pedantic must find no error and no warning; the package is installed with dpkg into a throwaway root of
# its own, where appstreamcli checks the metainfo and desktop entry and man checks the manual page; the installed
# game is started by its command under a private Xvfb, with a home of its own, and plays into a level by a script
# that takes screenshots, then draws a line of Arabic (which loads the text shaper from beside the program); the
# screenshots, the log and the folders it used are checked; the package is removed
# again and must leave nothing behind. The machine's own packages are never touched, so two runs at once do not meet.
# Needs dpkg-dev, lintian, appstream, man-db, Xvfb and ImageMagick; the package's dependencies must be installed on
# the machine, since the game runs from the root against the machine's libraries.
set -euo pipefail
deb=$(readlink -f "$1")
work=$(mktemp -d)
root="$work/root"
xvfb=""
cleanup() {
  [[ -n "$xvfb" ]] && kill "$xvfb" 2>/dev/null
  rm -rf "$work"
}
trap cleanup EXIT
fail() { echo "check-package: $*" >&2; exit 1; }
id=org.startrace.game
version=$(dpkg-deb -f "$deb" Version)

# What a distribution's reviewer runs first. Lintian notes (I:, P:, X:) are shown, not counted.
lint=0
lintian --pedantic --display-info --display-experimental --fail-on error,warning "$deb" >"$work/lintian.txt" 2>&1 || lint=$?
grep -v '^running with root privileges' "$work/lintian.txt" >&2 || true
((lint == 0)) || fail "lintian reports errors or warnings"

# The game runs from the root against this machine's libraries, so they must be what the package asks for.
printf 'Source: check\n\nPackage: check\nArchitecture: any\n' > "$work/control"
dpkg-checkbuilddeps -d "$(dpkg-deb -f "$deb" Depends)" "$work/control" || fail "this machine lacks what the package depends on"

# A root with an empty package database: dpkg installs there as it would on a machine of its own.
mkdir -p "$root/var/lib/dpkg/info" "$root/var/lib/dpkg/updates" "$root/var/lib/dpkg/triggers"
: > "$root/var/lib/dpkg/status"
in_root() { dpkg --root="$root" --log="$work/dpkg.log" --force-depends "$@" >"$work/dpkg.out" 2>&1 || { cat "$work/dpkg.out" >&2; return 1; }; }
in_root --install "$deb" || fail "dpkg could not install $deb"

game="$root/usr/games/startrace"
[[ -x "$game" ]] || fail "no command /usr/games/startrace"
[[ "$("$game" --version)" == "startrace $version" ]] || fail "the installed game says it is '$("$game" --version)', not $version"
entry="$root/usr/share/applications/$id.desktop"
[[ -f "$entry" ]] || fail "no desktop entry $id.desktop"
exec_path=$(sed -n 's/^Exec=\([^ ]*\).*/\1/p' "$entry")
[[ -x "$root$exec_path" ]] || fail "the desktop entry starts $exec_path, which the package does not install"
for size in 48x48 64x64 128x128 256x256 512x512; do
  [[ "$(identify -format '%wx%h' "$root/usr/share/icons/hicolor/$size/apps/$id.png")" == "$size" ]] || fail "no $size icon"
done
[[ -f "$root/usr/share/icons/hicolor/scalable/apps/$id.svg" ]] || fail "no scalable icon"
appstreamcli validate-tree --no-net --pedantic "$root" >"$work/appstream.txt" 2>&1 || { cat "$work/appstream.txt" >&2; fail "appstreamcli finds fault with the metainfo"; }
man_warnings=$(LC_ALL=C.UTF-8 MANROFFSEQ='' MANWIDTH=80 man --warnings -E UTF-8 -l -Tutf8 -Z "$root/usr/share/man/man6/startrace.6.gz" 2>&1 >/dev/null)
[[ -z "$man_warnings" ]] || fail "the manual page has faults: $man_warnings"
zcat "$root/usr/share/man/man6/startrace.6.gz" | grep -qF -- '\-\-data\-dir' || fail "the manual page does not list the options"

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
# A home of its own and no XDG variables, so the default folders are the ones made and used.
home="$work/home"
mkdir -p "$home"
(cd "$work" && env -u XDG_DATA_HOME -u XDG_STATE_HOME -u XDG_CACHE_HOME HOME="$home" DISPLAY=":$(cat "$work/display")" \
  timeout 60 "$game" --script "$work/play.txt" >"$work/out.txt" 2>&1) \
  || { cat "$work/out.txt" >&2; fail "the installed game did not play the script through"; }

# A scene of one Arabic line, dark on white, laid beside the installed scenes for this run only.
arabic_scene="$root/usr/share/games/startrace/content/scenes/PackageArabicCheck.json"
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
(cd "$work" && env -u XDG_DATA_HOME -u XDG_STATE_HOME -u XDG_CACHE_HOME HOME="$home" DISPLAY=":$(cat "$work/display")" \
  timeout 60 "$game" --scene PackageArabicCheck --script "$work/arabic.txt" >"$work/arabic-out.txt" 2>&1) \
  || { cat "$work/arabic-out.txt" >&2; fail "the installed game did not draw the Arabic scene"; }
rm -f "$arabic_scene"
ink=$(convert "$work/arabic.png" -crop 1200x200+40+260 -colorspace gray -threshold 50% -negate -format '%[fx:round(mean*w*h)]' info:)
((ink >= 3000)) || fail "the Arabic line left only $ink dark pixels"

log="$home/.local/state/startrace/startrace.log"
[[ -f "$log" ]] || fail "no log in the state folder ~/.local/state/startrace"
if grep -E ' (ERROR|FATAL) ' "$log" >&2; then fail "the log has errors"; fi
[[ -f "$home/.local/share/startrace/settings.json" ]] || fail "no stored settings in the data folder ~/.local/share/startrace"
for shot in menu level; do
  size=$(identify -format '%wx%h' "$work/$shot.png")
  colours=$(convert "$work/$shot.png" -format '%k' info:)
  [[ "$size" == 1280x720 ]] || fail "$shot.png is $size"
  ((colours >= 50)) || fail "$shot.png has only $colours colours: nothing drawn"
done
[[ $(compare -metric AE "$work/menu.png" "$work/level.png" null: 2>&1 || true) != 0 ]] || fail "the level looks like the menu"

in_root --purge startrace || fail "dpkg could not remove the package"
left=$(cd "$root" && find . -mindepth 1 ! -path './var' ! -path './var/lib' ! -path './var/lib/dpkg' ! -path './var/lib/dpkg/*')
[[ -z "$left" ]] || fail "removing the package left: $left"
[[ -f "$home/.local/share/startrace/settings.json" ]] || fail "removing the package lost the progress"
echo "package checked: lintian clean, installed, started as startrace, played into a level, drew Arabic, removed"
