#!/usr/bin/env bash
# Builds the package twice at once, from this tree and from a copy of it in another folder, the second with another
# umask, time zone and locale, and checks that the two .deb files are the same byte for byte; then keeps the first
# in OUT_DIR and prints its path:
#   tools/check-reproducible.sh [OUT_DIR]
# The two builds share the machine's cores, so this takes little longer than one build. Needs what
# tools/make-package.sh needs, and diffoscope only to show where two builds differ (optional).
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
out=$(mkdir -p "${1:-$root/artifacts}" && cd "${1:-$root/artifacts}" && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
fail() { echo "check-reproducible: $*" >&2; exit 1; }

# The copy: the sources without what builds and runs leave behind.
mkdir "$work/copy"
tar -C "$root" --exclude-vcs --exclude=bin --exclude=obj --exclude=./artifacts --exclude=TestResults \
  --exclude=BenchmarkDotNet.Artifacts -cf - . | tar -C "$work/copy" -xf -

"$root/tools/make-package.sh" "$work/first" >"$work/first.path" 2>"$work/first.log" &
first=$!
(cd "$work/copy" && umask 077 && TZ=Pacific/Kiritimati LC_ALL=C.UTF-8 tools/make-package.sh "$work/second") \
  >"$work/second.path" 2>"$work/second.log" &
second=$!
wait "$first" || { cat "$work/first.log" >&2; fail "the first build failed"; }
wait "$second" || { cat "$work/second.log" >&2; fail "the second build failed"; }

a=$(cat "$work/first.path")
b=$(cat "$work/second.path")
if ! cmp -s "$a" "$b"; then
  echo "check-reproducible: two builds of the same sources differ:" >&2
  if command -v diffoscope >/dev/null; then
    diffoscope "$a" "$b" >&2 || true
  else
    mkdir "$work/a" "$work/b"
    dpkg-deb -R "$a" "$work/a" && dpkg-deb -R "$b" "$work/b"
    diff -r "$work/a" "$work/b" >&2 || true
    diff <(dpkg-deb -c "$a") <(dpkg-deb -c "$b") >&2 || true
  fi
  exit 1
fi
cp "$a" "$out/"
echo "$out/$(basename "$a")"
