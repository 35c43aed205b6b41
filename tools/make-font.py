#!/usr/bin/env python3
"""Builds content/fonts/BalooBhaijaan2-Bold.ttf from the @fontsource/baloo-bhaijaan-2 npm package.

The package ships the font cut into per-script subsets (WOFF); the game wants one TrueType file that holds
the Latin letters and the Arabic-Indic digits, so this script unpacks the two subsets and merges them.
Layout tables (GSUB/GPOS/GDEF/STAT) are dropped: the game draws glyph by glyph.

Needs npm and fontTools (Debian: python3-fonttools). Run from anywhere: /usr/bin/python3 tools/make-font.py
"""
import io
import pathlib
import shutil
import subprocess
import sys
import tarfile
import tempfile

from fontTools.merge import Merger, Options
from fontTools.ttLib import TTFont

PACKAGE = "@fontsource/baloo-bhaijaan-2@5.3.0"
WEIGHT = 700
SUBSETS = ["latin", "arabic"]
DROPPED = ["GSUB", "GPOS", "GDEF", "STAT"]

root = pathlib.Path(__file__).resolve().parent.parent
out_dir = root / "content" / "fonts"


def main() -> int:
    with tempfile.TemporaryDirectory() as tmp:
        subprocess.run(["npm", "pack", PACKAGE, "--silent", "--pack-destination", tmp], check=True, stdout=subprocess.DEVNULL)
        tgz = next(pathlib.Path(tmp).glob("*.tgz"))
        with tarfile.open(tgz) as tar:
            members = [m for m in tar.getmembers() if m.isfile() and m.name.startswith("package/") and ".." not in m.name]
            tar.extractall(tmp, members=members)
        pkg = pathlib.Path(tmp) / "package"

        parts = []
        source_dates = None
        for subset in SUBSETS:
            font = TTFont(pkg / "files" / f"baloo-bhaijaan-2-{subset}-{WEIGHT}-normal.woff", recalcTimestamp=False)
            font.flavor = None
            if source_dates is None:
                source_dates = (font["head"].created, font["head"].modified)
            for tag in DROPPED:
                if tag in font:
                    del font[tag]
            buf = io.BytesIO()
            font.save(buf)
            buf.seek(0)
            parts.append(buf)

        merged = Merger(options=Options(drop_tables=DROPPED)).merge(parts)
        # Keep the source's dates so that a rebuild gives the same bytes.
        merged.recalcTimestamp = False
        merged["head"].created = source_dates[0]
        merged["head"].modified = source_dates[1]
        cmap = merged.getBestCmap()
        missing = [hex(c) for c in [*range(0x20, 0x7F), *range(0x660, 0x66A)] if c not in cmap]
        if missing:
            print("merged font lacks " + ", ".join(missing), file=sys.stderr)
            return 1

        out_dir.mkdir(parents=True, exist_ok=True)
        merged.save(out_dir / "BalooBhaijaan2-Bold.ttf")
        shutil.copyfile(pkg / "LICENSE", out_dir / "OFL.txt")
    print(f"wrote {out_dir / 'BalooBhaijaan2-Bold.ttf'}")
    return 0


if __name__ == "__main__":
    sys.exit(main())
