#!/usr/bin/env python3
"""Builds content/fonts/BalooBhaijaan2-Bold.ttf from the @fontsource/baloo-bhaijaan-2 npm package.

The package ships the font cut into per-script subsets (WOFF); the game wants one TrueType file that holds the
Latin letters, the Arabic letters and the Arabic-Indic digits, so this script unpacks the two subsets and merges
them. The Arabic subset is first cut down to the letters, marks, digits and punctuation of the Arabic language
(its Persian and Urdu letters go); the cut keeps every glyph the layout tables can reach from those characters
(joining forms, ligatures, marks). The layout tables (GSUB, GPOS, GDEF) are kept: the game shapes Arabic text
over them. STAT describes the family's other weights, which are not here, and is dropped.

Needs npm and fontTools (Debian: python3-fonttools). Run from anywhere: /usr/bin/python3 tools/make-font.py
"""
import io
import pathlib
import shutil
import subprocess
import sys
import tarfile
import tempfile

from fontTools import subset
from fontTools.merge import Merger, Options
from fontTools.ttLib import TTFont

PACKAGE = "@fontsource/baloo-bhaijaan-2@5.3.0"
WEIGHT = 700
SUBSETS = ["latin", "arabic"]
DROPPED = ["STAT"]

# The Arabic language: hamza to ghain, tatweel to the marks (harakat, shadda, sukun, maddah, hamza above and
# below), the Arabic-Indic digits with their separators and percent sign, superscript alef, comma, semicolon and
# question mark, and the joiners and the left-to-right mark, which shaping and the bidirectional step use.
ARABIC = [*range(0x621, 0x63B), *range(0x640, 0x656), *range(0x660, 0x66E), 0x670, 0x60C, 0x61B, 0x61F,
          0x200C, 0x200D, 0x200E, 0x20, 0xA0]
# What the game needs of the merged font; a rebuild that loses one of them fails.
REQUIRED = [*range(0x20, 0x7F), *range(0x621, 0x63B), *range(0x641, 0x64B), *range(0x660, 0x66A)]
# Forms the shaper must find for the joining letters (a font without them would draw Arabic unjoined).
REQUIRED_GLYPHS = ["beh.ar.init", "beh.ar.medi", "beh.ar.fina", "lam_uni05D0.ar"]

root = pathlib.Path(__file__).resolve().parent.parent
out_dir = root / "content" / "fonts"


def cut_to_arabic(font: TTFont) -> None:
    options = subset.Options()
    options.layout_features = ["*"]
    options.layout_scripts = ["*"]
    options.name_IDs = ["*"]
    options.name_languages = ["*"]
    options.glyph_names = True
    options.notdef_outline = True
    options.recalc_timestamp = False
    cutter = subset.Subsetter(options)
    cutter.populate(unicodes=[c for c in ARABIC if c in font.getBestCmap()])
    cutter.subset(font)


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
        for name in SUBSETS:
            font = TTFont(pkg / "files" / f"baloo-bhaijaan-2-{name}-{WEIGHT}-normal.woff", recalcTimestamp=False)
            font.flavor = None
            if source_dates is None:
                source_dates = (font["head"].created, font["head"].modified)
            for tag in DROPPED:
                if tag in font:
                    del font[tag]
            if name == "arabic":
                cut_to_arabic(font)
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
        missing = [hex(c) for c in REQUIRED if c not in cmap]
        missing += [g for g in REQUIRED_GLYPHS if g not in merged.getGlyphOrder()]
        missing += [t for t in ["GSUB", "GPOS", "GDEF"] if t not in merged]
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
