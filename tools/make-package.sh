#!/usr/bin/env bash
# Builds the game as one native program (NativeAOT) and packs it, with its content, a desktop entry, an icon and
# the licences, as a Debian package: tools/make-package.sh [OUT_DIR] prints the path of the .deb it wrote.
# Needs the .NET SDK, clang and zlib's headers (Debian: clang zlib1g-dev) and dpkg-deb.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
out=$(mkdir -p "${1:-$root/artifacts}" && cd "${1:-$root/artifacts}" && pwd)
version=${STARTRACE_VERSION:-0.1.0}

arch=$(dpkg --print-architecture)
case "$arch" in
  amd64) rid=linux-x64 ;;
  arm64) rid=linux-arm64 ;;
  *) echo "make-package: no native build for $arch" >&2; exit 1 ;;
esac

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
publish="$work/publish"
dotnet publish "$root/src/StarTrace.Desktop/StarTrace.Desktop.csproj" -c Release -r "$rid" -p:PublishAot=true \
  -o "$publish" -nologo -v quiet >&2

pkg="$work/startrace"
lib="$pkg/usr/lib/startrace"
doc="$pkg/usr/share/doc/startrace"
install -d "$pkg/DEBIAN" "$lib" "$pkg/usr/bin" "$pkg/usr/share/applications" \
  "$pkg/usr/share/icons/hicolor/256x256/apps" "$doc"

install -m 755 "$publish/StarTrace" "$lib/StarTrace"
install -m 644 "$publish/libraylib.so" "$lib/libraylib.so"
# The text shaper, which the program loads from beside itself when it first shapes Arabic.
install -m 644 "$publish/libHarfBuzzSharp.so" "$lib/libHarfBuzzSharp.so"
# The pictures' sources are for remaking them, not for playing.
cp -r "$publish/content" "$lib/content"
rm -rf "$lib/content/images-src"
find "$lib/content" -type d -exec chmod 755 {} + -o -type f -exec chmod 644 {} +
# The program finds its content beside its own file, which a symbolic link resolves to.
ln -s ../lib/startrace/StarTrace "$pkg/usr/bin/startrace"

install -m 644 "$root/tools/package/startrace.desktop" "$pkg/usr/share/applications/startrace.desktop"
install -m 644 "$root/content/images/star_full.png" "$pkg/usr/share/icons/hicolor/256x256/apps/startrace.png"
install -m 644 "$root/tools/package/copyright" "$doc/copyright"
install -m 644 "$root/content/LICENSES.md" "$doc/CONTENT-LICENSES.md"
# The .NET runtime compiled into the program: its licence and notices come from the native compiler's package.
packages=$(dotnet nuget locals global-packages --list | sed 's/^global-packages: //')
ilc=$(ls -d "$packages"/runtime."$rid".microsoft.dotnet.ilcompiler/*/ | sort -V | tail -1)
install -m 644 "$ilc/THIRD-PARTY-NOTICES.TXT" "$doc/dotnet-THIRD-PARTY-NOTICES.TXT"
install -m 644 "$(dirname "$(readlink -f "$(command -v dotnet)")")/LICENSE.txt" "$doc/dotnet-LICENSE.TXT"
# What the shaper's native library is built from (HarfBuzz and the rest), from the package that ships it.
shaper=$(sed -n 's/.*"HarfBuzzSharp.NativeAssets.Linux" Version="\([^"]*\)".*/\1/p' "$root/Directory.Packages.props")
install -m 644 "$packages/harfbuzzsharp.nativeassets.linux/$shaper/THIRD-PARTY-NOTICES.txt" "$doc/harfbuzzsharp-THIRD-PARTY-NOTICES.TXT"

size=$(du -sk --exclude=DEBIAN "$pkg" | cut -f1)
sed -e "s/@VERSION@/$version/" -e "s/@ARCH@/$arch/" -e "s/@SIZE@/$size/" "$root/tools/package/control" > "$pkg/DEBIAN/control"

deb="$out/startrace_${version}_${arch}.deb"
dpkg-deb --root-owner-group -Zxz --build "$pkg" "$deb" >&2
echo "$deb"
