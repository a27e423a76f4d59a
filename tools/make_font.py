#!/usr/bin/python3
"""Builds the interface font content/fonts/roadwise-ui.ttf as a subset of WenQuanYi Micro Hei.

The full source font is about 5 MB with ~49,000 glyphs; the game only ever draws European
letters, Cyrillic and a few hundred Chinese characters, so we ship a small subset and regenerate
it whenever the language tables gain characters:

    /usr/bin/python3 tools/make_font.py --text src/Roadwise.Game/Menus/Lang/SomeTable.cs ...

Check that a font draws every character of some files (exit status 1 and a list if not):

    /usr/bin/python3 tools/make_font.py --check FILE [--check FILE ...] [--font FONT]
    /usr/bin/python3 tools/make_font.py --check-string "驾驶 Привет Çağrı"

Needs Debian's python3-fonttools and fonts-wqy-microhei.
"""

import argparse
import hashlib
import io
import sys
import unicodedata
from pathlib import Path

REPO = Path(__file__).resolve().parent.parent
DEFAULT_SOURCE = Path("/usr/share/fonts/truetype/wqy/wqy-microhei.ttc")
SOURCE_PACKAGE = "fonts-wqy-microhei"
# Face 0 of the collection is the proportional "WenQuanYi Micro Hei"; face 1 is the Mono one.
SOURCE_FACE = 0
DEFAULT_OUTPUT = REPO / "content" / "fonts" / "roadwise-ui.ttf"
DEFAULT_ZH_CHARS = REPO / "tools" / "font_chars_zh.txt"

# Ranges are kept as far as the source font draws them: it lacks U+0487 and a few rare
# punctuation marks (and has an empty U+203E), which no table of ours uses.
BASE_RANGES = [
    (0x0020, 0x007E),  # Basic Latin
    (0x00A0, 0x00FF),  # Latin-1 Supplement
    (0x0100, 0x017F),  # Latin Extended-A (Turkish, Croatian, ...)
    (0x0400, 0x04FF),  # Cyrillic
    (0x2000, 0x206F),  # General Punctuation: dashes, quotes, ellipsis, bullet
]
BASE_SYMBOLS = "°×←↑→↓€\u3000"  # \u3000: the ideographic space Chinese text is set with

CURLY_QUOTES = [0x2018, 0x2019, 0x201C, 0x201D]
ELLIPSIS = 0x2026

# Characters that draw nothing by design; a text file's line breaks, BOM or a zero-width joiner
# must not make a build or a check fail.
INVISIBLE_CATEGORIES = {"Cc", "Cf", "Cs", "Co", "Cn", "Zl", "Zp"}


def fail(message):
    print(f"make_font: {message}", file=sys.stderr)
    sys.exit(2)


def import_fonttools():
    try:
        from fontTools import subset, ttLib
    except ImportError:
        fail("fontTools is missing: run with /usr/bin/python3 and install Debian's "
             "python3-fonttools (apt-get install python3-fonttools)")
    return subset, ttLib


def drawn_characters(text):
    """The characters of text that a font must have a glyph for."""
    return {c for c in text if unicodedata.category(c) not in INVISIBLE_CATEGORIES}


def read_text(path):
    try:
        return Path(path).read_text(encoding="utf-8-sig")
    except FileNotFoundError:
        fail(f"no such file: {path}")
    except UnicodeDecodeError as error:
        fail(f"{path} is not UTF-8 text: {error}")


def read_char_list(path):
    """A char list file: '#' lines are comments, ASCII whitespace separates, the rest is kept."""
    chars = set()
    for line in read_text(path).splitlines():
        if line.lstrip().startswith("#"):
            continue
        chars |= drawn_characters(line) - {" "}
    return chars


def base_code_points():
    points = set()
    for first, last in BASE_RANGES:
        points.update(range(first, last + 1))
    points.update(ord(c) for c in BASE_SYMBOLS)
    return points


def describe(code_point):
    name = unicodedata.name(chr(code_point), "unnamed")
    shown = chr(code_point) if unicodedata.category(chr(code_point))[0] not in "CZ" else " "
    return f"U+{code_point:04X} {shown} {name}"


def load_font(ttLib, path, face, missing_hint):
    path = Path(path)
    if not path.is_file():
        fail(f"font {path} not found: {missing_hint}")
    font_number = face if path.suffix.lower() in (".ttc", ".otc") else -1
    return ttLib.TTFont(str(path), fontNumber=font_number, lazy=False, recalcTimestamp=False)


def missing_glyphs(font, code_points):
    """Code points the font has no glyph for, or only an empty one (spaces and format
    characters such as the soft hyphen are empty by nature)."""
    cmap = font.getBestCmap()
    glyf = font["glyf"] if "glyf" in font else None
    missing = []
    for point in sorted(code_points):
        glyph_name = cmap.get(point)
        if glyph_name is None:
            missing.append(point)
            continue
        if glyf is not None and unicodedata.category(chr(point)) not in ("Zs", "Cf"):
            glyph = glyf[glyph_name]
            if glyph.numberOfContours == 0:
                missing.append(point)
    return missing


def check(args, ttLib):
    chars = set()
    for path in args.check or []:
        chars |= drawn_characters(read_text(path))
    for text in args.check_string or []:
        chars |= drawn_characters(text)
    font_path = Path(args.font or args.output)
    font = load_font(ttLib, font_path, args.face,
                     "build it first with tools/make_font.py, or name one with --font")
    missing = missing_glyphs(font, {ord(c) for c in chars})
    if missing:
        print(f"{font_path}: no glyph for {len(missing)} of {len(chars)} characters:")
        for point in missing:
            print(f"  {describe(point)}")
        return 1
    print(f"{font_path}: all {len(chars)} characters have glyphs")
    return 0


def make_quotes_proportional(font):
    """Gives the curly quotes Latin side bearings instead of a full em box.

    The source draws them the Chinese way: each one em wide with the mark pushed to one side, so
    French "l’auto" or German „so“ gets a gap of most of an em beside the quote. Nine of our ten
    tables are European, and Chinese text still reads well with the narrow marks.
    """
    cmap = font.getBestCmap()
    glyf = font["glyf"]
    hmtx = font["hmtx"]
    side = hmtx[cmap[ord("'")]][1]  # the straight apostrophe's left side bearing
    changed = []
    for point in CURLY_QUOTES:
        name = cmap.get(point)
        if name is None:
            continue
        glyph = glyf[name]
        if glyph.numberOfContours <= 0:
            continue
        glyph.recalcBounds(glyf)
        glyph.coordinates.translate((side - glyph.xMin, 0))
        glyph.recalcBounds(glyf)
        hmtx[name] = (glyph.xMax - glyph.xMin + 2 * side, glyph.xMin)
        changed.append(point)
    return changed


def make_ellipsis_latin(font):
    """Redraws the ellipsis as three of the font's own full stops on the baseline.

    The source's ellipsis is the Chinese one, three dots at mid height spread over an em, which
    reads as a stray symbol in "Loading…"; Chinese text is often set with baseline dots too.
    """
    from fontTools.pens.transformPen import TransformPen
    from fontTools.pens.ttGlyphPen import TTGlyphPen

    cmap = font.getBestCmap()
    name = cmap.get(ELLIPSIS)
    if name is None:
        return []
    glyf = font["glyf"]
    hmtx = font["hmtx"]
    period_name = cmap[ord(".")]
    advance = hmtx[period_name][0]
    pen = TTGlyphPen(glyf)
    for k in range(3):
        glyf[period_name].draw(TransformPen(pen, (1, 0, 0, 1, k * advance, 0)), glyf)
    glyph = pen.glyph()
    glyph.recalcBounds(glyf)
    glyf[name] = glyph
    hmtx[name] = (3 * advance, glyph.xMin)
    return [ELLIPSIS]


def build(args, subset, ttLib):
    source = Path(args.source)
    font = load_font(ttLib, source, args.face,
                     f"install Debian's {SOURCE_PACKAGE} (apt-get install {SOURCE_PACKAGE}), "
                     "or name another source with --source")
    if "glyf" not in font:
        fail(f"{source} has no TrueType outlines ('glyf'); the game expects a TrueType font")

    # The game's tables are C# files: their ASCII is in the base ranges anyway, so taking all of
    # their characters keeps exactly the non-ASCII ones that matter.
    chars = read_char_list(args.zh_chars)
    for path in args.text or []:
        chars |= drawn_characters(read_text(path))
    required = {ord(c) for c in chars}
    absent = missing_glyphs(font, required)
    if absent:
        print(f"make_font: {source} has no glyph for {len(absent)} wanted characters:",
              file=sys.stderr)
        for point in absent:
            print(f"  {describe(point)}", file=sys.stderr)
        if not args.allow_missing:
            fail("choose another source font, or pass --allow-missing to leave them out")

    base = base_code_points()
    skipped = missing_glyphs(font, base)
    kept = sorted((base | required) - set(skipped) - set(absent))

    options = subset.Options()
    options.hinting = False
    options.notdef_outline = True  # an unknown character shows as a box, not as nothing
    options.glyph_names = False
    options.name_IDs = ["*"]  # keep the copyright and licence records
    options.name_languages = ["*"]
    options.drop_tables += ["FFTM"]
    options.recalc_timestamp = False  # same inputs, same bytes
    subsetter = subset.Subsetter(options=options)
    subsetter.populate(unicodes=kept)
    subsetter.subset(font)
    narrowed = make_quotes_proportional(font) + make_ellipsis_latin(font)

    buffer = io.BytesIO()
    font.save(buffer, reorderTables=True)
    data = buffer.getvalue()

    output = Path(args.output)
    output.parent.mkdir(parents=True, exist_ok=True)
    output.write_bytes(data)

    written = ttLib.TTFont(str(output))
    lost = missing_glyphs(written, set(kept))
    if lost:
        fail(f"the subset lost {len(lost)} glyphs: " + ", ".join(f"U+{p:04X}" for p in lost))

    try:
        shown = output.relative_to(REPO)
    except ValueError:
        shown = output
    print(f"kept {len(kept)} code points, {written['maxp'].numGlyphs} glyphs")
    print(f"wrote {shown}: {len(data)} bytes ({len(data) / 1024:.0f} KiB), "
          f"sha256 {hashlib.sha256(data).hexdigest()[:16]}")
    if narrowed:
        print("redrawn with Latin widths: " + ", ".join(f"U+{p:04X}" for p in narrowed))
    if skipped:
        print(f"not in the source font, left out: {len(skipped)} code points of the base ranges "
              f"({', '.join(f'U+{p:04X}' for p in skipped[:8])}{', ...' if len(skipped) > 8 else ''})")
    return 0


def main(argv=None):
    parser = argparse.ArgumentParser(
        description="Subset WenQuanYi Micro Hei into the game's interface font, or check one.")
    parser.add_argument("--text", action="append", metavar="FILE",
                        help="also keep every character of this UTF-8 file (repeatable)")
    parser.add_argument("--zh-chars", default=str(DEFAULT_ZH_CHARS), metavar="FILE",
                        help="list of Chinese characters to keep (default: %(default)s)")
    parser.add_argument("--source", default=str(DEFAULT_SOURCE), metavar="FONT",
                        help="source font (default: %(default)s)")
    parser.add_argument("--face", type=int, default=SOURCE_FACE,
                        help="face index inside a .ttc collection (default: %(default)s)")
    parser.add_argument("--output", default=str(DEFAULT_OUTPUT), metavar="FONT",
                        help="font to write (default: %(default)s)")
    parser.add_argument("--allow-missing", action="store_true",
                        help="leave out wanted characters that the source font lacks")
    parser.add_argument("--check", action="append", metavar="FILE",
                        help="instead of building, check that the font has a glyph for every "
                             "character of this file (repeatable); exits 1 listing the missing ones")
    parser.add_argument("--check-string", action="append", metavar="TEXT",
                        help="like --check, for text given on the command line")
    parser.add_argument("--font", metavar="FONT",
                        help="font to check (default: the --output font)")
    args = parser.parse_args(argv)

    subset, ttLib = import_fonttools()
    if args.check or args.check_string:
        return check(args, ttLib)
    return build(args, subset, ttLib)


if __name__ == "__main__":
    sys.exit(main())
