"""Prints the licence text for fonts taken from a Debian package: the fonts' own copyright
notices, then the full licence text from the package's copyright file."""
import re
import sys
from fontTools.ttLib import TTFont

TITLE = "SIL OPEN FONT LICENSE Version 1.1 - 26 February 2007"


def licence_body(copyright_path):
    """The longest OFL licence text in a machine-readable Debian copyright file, unindented."""
    lines = open(copyright_path, encoding="utf-8").read().splitlines()
    best = []
    for i, line in enumerate(lines):
        if not re.match(r"License:\s*(OFL|SIL)", line):
            continue
        body = []
        for cont in lines[i + 1:]:
            if not cont.startswith(" "):
                break
            text = cont[1:]
            body.append("" if text.strip() == "." else text)
        if len(body) > len(best):
            best = body
    if not any("PREAMBLE" in b for b in best):
        raise SystemExit(f"no OFL text in {copyright_path}")
    if not any(TITLE in b for b in best):
        best = [TITLE, ""] + best
    return "\n".join(best).rstrip() + "\n"


def main():
    copyright_path, fonts = sys.argv[1], sys.argv[2:]
    out = []
    for path in fonts:
        font = TTFont(path, fontNumber=0, lazy=True)
        name = font["name"]
        out.append(f"{name.getDebugName(4)} ({name.getDebugName(5)})")
        out.append(f"  {name.getDebugName(0)}")
        for nid in (13, 14):
            text = name.getDebugName(nid)
            if text:
                out.append(f"  {' '.join(text.split())}")
        out.append("")
    out.append(f"Taken from Debian; packaging copyright: {copyright_path}")
    out.append("")
    sys.stdout.write("\n".join(out) + "\n" + licence_body(copyright_path))


if __name__ == "__main__":
    main()
