"""Prints the characters the CJK subset keeps: every character of the shipped localization
documents and language names, plus a base of common Chinese, Japanese and Korean characters
so that translations still to come are very likely covered."""
import glob
import os
import sys
import xml.etree.ElementTree as ET

# The languages' own names as the settings dialog shows them.
DISPLAY_NAMES = ["ENGLISH", "FRANÇAIS", "ESPAÑOL", "PУССКИЙ", "PORTUGUÊS", "DEUTSCH", "العربية",
                 "NEDERLANDS", "TÜRK", "DANSKE", "ITALIANO", "VIỆT", "MELAYU", "INDONESIA", "ภาษาไทย",
                 "POLISH", "SRPSKI", "HRVATSKI", "漢語", "NORWEGIAN", "SWEDISH", "日本語", "CZECH",
                 "한국어", "HUNGARIAN", "ROMANIAN"]


def from_codec(codec, leads, trails):
    """Characters of a double-byte code table: the rows of a standard that lists them by frequency."""
    out = set()
    for a in leads:
        for b in trails:
            try:
                ch = bytes([a, b]).decode(codec)
            except UnicodeDecodeError:
                continue
            if len(ch) == 1:
                out.add(ch)
    return out


def span(first, last):
    return {chr(c) for c in range(first, last + 1)}


def base_set():
    chars = set()
    chars |= from_codec("gb2312", range(0xB0, 0xD8), range(0xA1, 0xFF))       # GB 2312 level 1: 3755 common simplified hanzi
    chars |= {c for c in from_codec("big5", range(0xA4, 0xC7), [*range(0x40, 0x7F), *range(0xA1, 0xFF)])
              if "\u4e00" <= c <= "\u9fff"}                                     # Big5 level 1: 5401 common traditional hanzi
    chars |= from_codec("euc_jp", range(0xB0, 0xF5), range(0xA1, 0xFF))       # JIS X 0208 kanji, levels 1 and 2 (holds the jōyō set)
    chars |= from_codec("euc_kr", range(0xB0, 0xC9), range(0xA1, 0xFF))       # KS X 1001: 2350 hangul syllables
    chars |= span(0x20, 0x7E)
    chars |= span(0x2010, 0x2027) | span(0x2030, 0x203B)                       # general punctuation
    chars |= span(0x3000, 0x303F)                                              # CJK symbols and punctuation
    chars |= span(0x3041, 0x30FF) | span(0x31F0, 0x31FF)                       # hiragana, katakana
    chars |= span(0x3131, 0x318E)                                              # hangul compatibility jamo
    chars |= span(0xFF01, 0xFF9F) | span(0xFFE0, 0xFFE6)                       # full- and half-width forms
    return chars


def shipped_texts(assets):
    chars = set("".join(DISPLAY_NAMES))
    for folder in ("Lokalizacija", "NotifLok"):
        for path in sorted(glob.glob(os.path.join(assets, folder, "*.xml"))):
            root = ET.parse(path).getroot()
            chars |= set("".join(root.itertext()))
    return chars


def main():
    assets = sys.argv[1]
    chars = (base_set() | shipped_texts(assets)) - {"\n", "\r", "\t"}
    sys.stdout.write("".join(sorted(chars)))


if __name__ == "__main__":
    main()
