#!/usr/bin/env bash
# Builds the game as one native program (NativeAOT) and packs it as a Debian package with its content, a desktop
# entry, AppStream metainfo, icons, a manual page made from --help and the licences:
#   tools/make-package.sh [OUT_DIR]        prints the path of the .deb it wrote (default OUT_DIR: artifacts/)
# The package is reproducible: the same sources give the same bytes, wherever they are checked out. The program is
# built afresh in a folder of its own, with the build's paths mapped away; the version and every date come from
# tools/package/changelog (or from SOURCE_DATE_EPOCH when that is set); the files are listed sorted, with set
# modes, owned by root. tools/check-reproducible.sh builds it twice and compares.
# Needs the .NET SDK, clang, zlib's headers, dpkg-dev, help2man and rsvg-convert
# (Debian: clang zlib1g-dev dpkg-dev help2man librsvg2-bin).
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
out=$(mkdir -p "${1:-$root/artifacts}" && cd "${1:-$root/artifacts}" && pwd)
here="$root/tools/package"
id=org.startrace.game
fail() { echo "make-package: $*" >&2; exit 1; }

# raylib comes prebuilt with its C# bindings, and among Linux machines only for x64.
arch=$(dpkg --print-architecture)
[[ "$arch" == amd64 ]] || fail "only amd64 can be packaged (raylib comes prebuilt for x64 only), not $arch"
rid=linux-x64

version=$(dpkg-parsechangelog -l "$here/changelog" -S Version)
released=$(dpkg-parsechangelog -l "$here/changelog" -S Timestamp)
export SOURCE_DATE_EPOCH=${SOURCE_DATE_EPOCH:-$released}
# The release the metainfo names first must be the changelog's newest.
grep -q "<release version=\"$version\" date=\"$(date -u -d "@$released" +%F)\"" "$here/$id.metainfo.xml" \
  || fail "the metainfo's first release is not $version of $(date -u -d "@$released" +%F), as the changelog says"

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
# Built in the work folder, so that nothing an earlier build left in obj/ can change it and two builds at once do
# not meet. The source and build folders are mapped to fixed names and the commit stays out of the symbols, which
# keeps both out of the assemblies' ids: a build from a source tarball is the same as one from git.
publish="$work/publish"
dotnet publish "$root/src/StarTrace.Desktop/StarTrace.Desktop.csproj" -c Release -r "$rid" -p:PublishAot=true \
  -p:EnableSourceLink=false -p:EnableSourceControlManagerQueries=false \
  --artifacts-path "$work/build" "-p:PathMap=$root=/_/%2C$work/build=/_build/" -o "$publish" -nologo -v quiet >&2
[[ "$("$publish/StarTrace" --version)" == "startrace $version" ]] \
  || fail "the program says it is '$("$publish/StarTrace" --version)', the changelog says $version"

pkg="$work/startrace"
lib="$pkg/usr/lib/games/startrace"
data="$pkg/usr/share/games/startrace"
doc="$pkg/usr/share/doc/startrace"
icons="$pkg/usr/share/icons/hicolor"
install -d "$pkg/DEBIAN" "$lib" "$data" "$doc" "$pkg/usr/games" "$pkg/usr/share/applications" \
  "$pkg/usr/share/metainfo" "$pkg/usr/share/man/man6" "$icons/scalable/apps"

# The programs, without what a debugger or the linker would want.
install -m 755 "$publish/StarTrace" "$lib/StarTrace"
objcopy --remove-section=.comment "$lib/StarTrace"
install -m 644 "$publish/libraylib.so" "$lib/libraylib.so"
strip --remove-section=.comment --remove-section=.note --strip-unneeded "$lib/libraylib.so"
# The text shaper (HarfBuzz), which the program loads from beside itself when it first shapes Arabic.
install -m 644 "$publish/libHarfBuzzSharp.so" "$lib/libHarfBuzzSharp.so"
strip --remove-section=.comment --remove-section=.note --strip-unneeded "$lib/libHarfBuzzSharp.so"

# The content is the same on every machine, so it lives under share; the program finds it beside its own file,
# through a link. The pictures' sources and the licence texts are for the source and the doc folder.
cp -r "$publish/content" "$data/content"
rm -rf "$data/content/images-src" "$data/content/LICENSES.md" "$data/content/fonts/OFL.txt"
ln -s ../../../share/games/startrace/content "$lib/content"
ln -s ../lib/games/startrace/StarTrace "$pkg/usr/games/startrace"

install -m 644 "$here/$id.desktop" "$pkg/usr/share/applications/$id.desktop"
install -m 644 "$here/$id.metainfo.xml" "$pkg/usr/share/metainfo/$id.metainfo.xml"
icon="$root/content/images-src/app_icon.svg"
install -m 644 "$icon" "$icons/scalable/apps/$id.svg"
for size in 48 64 128 256 512; do
  install -d "$icons/${size}x$size/apps"
  rsvg-convert --format=png --width="$size" --height="$size" --output="$icons/${size}x$size/apps/$id.png" "$icon"
done

# The manual page is the program's own --help and --version, with the files it keeps added; help2man names the
# program after the file it runs.
mkdir "$work/bin"
ln -s "$publish/StarTrace" "$work/bin/startrace"
help2man --no-info --section=6 --include="$here/startrace.h2m" --output="$work/startrace.6" "$work/bin/startrace"
gzip -9n < "$work/startrace.6" > "$pkg/usr/share/man/man6/startrace.6.gz"

gzip -9n < "$here/changelog" > "$doc/changelog.gz"
install -m 644 "$here/copyright" "$doc/copyright"
install -m 644 "$root/content/LICENSES.md" "$doc/CONTENT-LICENSES.md"
# The .NET runtime compiled into the program: its licence, and the notices of the native compiler's package.
packages=$(dotnet nuget locals global-packages --list | sed 's/^global-packages: //')
# The version of a package that the native publish's lock file pins.
locked_version() {
  grep -A3 "\"$1\": {" "$root/src/StarTrace.Desktop/packages.native.lock.json" | sed -n 's/.*"resolved": "\(.*\)".*/\1/p' | head -1
}
ilc_version=$(locked_version "runtime.$rid.Microsoft.DotNet.ILCompiler")
install -m 644 "$packages/runtime.$rid.microsoft.dotnet.ilcompiler/$ilc_version/THIRD-PARTY-NOTICES.TXT" "$doc/dotnet-THIRD-PARTY-NOTICES.TXT"
install -m 644 "$(dirname "$(readlink -f "$(command -v dotnet)")")/LICENSE.txt" "$doc/dotnet-LICENSE.TXT"
# What the shaper's native library is built from (HarfBuzz and the rest), from the package that ships it.
shaper_version=$(locked_version HarfBuzzSharp.NativeAssets.Linux)
install -m 644 "$packages/harfbuzzsharp.nativeassets.linux/$shaper_version/THIRD-PARTY-NOTICES.txt" "$doc/harfbuzzsharp-THIRD-PARTY-NOTICES.TXT"

# The libraries the programs link to, as dpkg-shlibdeps finds them (it wants a control file to read), and
# those raylib opens by name at run time: the window needs X and OpenGL, the rest is recommended.
mkdir -p "$work/shlibs/debian"
printf 'Source: startrace\n\nPackage: startrace\nArchitecture: any\n' > "$work/shlibs/debian/control"
linked=$(cd "$work/shlibs" && dpkg-shlibdeps -O -e"$lib/StarTrace" -e"$lib/libraylib.so" -e"$lib/libHarfBuzzSharp.so" | sed -n 's/^shlibs:Depends=//p')
[[ -n "$linked" ]] || fail "dpkg-shlibdeps found no libraries"
depends="$linked, libgl1, libx11-6"

# Modes, times and the checksums, all independent of the machine, the umask and the clock.
find "$pkg" -type d -exec chmod 755 {} +
find "$pkg" -type f ! -perm -u+x -exec chmod 644 {} +
find "$pkg" -type f -perm -u+x -exec chmod 755 {} +
# dpkg counts a file's size in whole KiB, and anything else as 1 KiB.
size=$(find "$pkg" -path "$pkg/DEBIAN" -prune -o \( -type f -printf '%s\n' \) -o -printf '1\n' |
  awk '{ total += ($1 == 1 ? 1 : int(($1 + 1023) / 1024)) } END { print total }')
sed -e "s/@VERSION@/$version/" -e "s/@ARCH@/$arch/" -e "s/@SIZE@/$size/" -e "s/@DEPENDS@/$depends/" \
  "$here/control" > "$pkg/DEBIAN/control"
(cd "$pkg" && find . -path ./DEBIAN -prune -o -type f -printf '%P\0' | LC_ALL=C sort -z | xargs -0 md5sum) > "$pkg/DEBIAN/md5sums"
chmod 644 "$pkg/DEBIAN/control" "$pkg/DEBIAN/md5sums"
find "$pkg" -exec touch --no-dereference --date="@$SOURCE_DATE_EPOCH" {} +

deb="$out/startrace_${version}_${arch}.deb"
# One compressor thread: the compressed bytes then do not depend on the machine's cores.
dpkg-deb --root-owner-group -Zxz --threads-max=1 --build "$pkg" "$deb" >&2
echo "$deb"
