#!/bin/sh
# Re-makes assets/fonts/ from Debian's font packages. Re-run it whenever localization
# documents are added or changed, so the CJK subset keeps every character they use.
#
# Needs: apt-get install -y fonts-comfortaa fonts-noto-core fonts-noto-cjk python3-fonttools
set -eu

here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
out="$root/assets/fonts"
py=/usr/bin/python3   # Debian's python, which has python3-fonttools

comfortaa=/usr/share/fonts/truetype/comfortaa/Comfortaa-Bold.ttf
noto=/usr/share/fonts/truetype/noto
cjk=/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc
cjk_face=0   # face 0 of the collection is Noto Sans CJK JP; every face covers the same code points

for f in "$comfortaa" "$noto/NotoSans-Regular.ttf" "$noto/NotoSansArabic-Regular.ttf" \
         "$noto/NotoSansThai-Regular.ttf" "$cjk"; do
    [ -f "$f" ] || { echo "missing $f: apt-get install -y fonts-comfortaa fonts-noto-core fonts-noto-cjk" >&2; exit 1; }
done
"$py" -c 'import fontTools.subset' 2>/dev/null || { echo "missing fontTools: apt-get install -y python3-fonttools" >&2; exit 1; }

mkdir -p "$out"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# Whole fonts, copied unmodified.
cp "$comfortaa" "$out/Comfortaa-Bold.ttf"
cp "$noto/NotoSans-Regular.ttf" "$out/NotoSans-Regular.ttf"
cp "$noto/NotoSansArabic-Regular.ttf" "$out/NotoSansArabic-Regular.ttf"
cp "$noto/NotoSansThai-Regular.ttf" "$out/NotoSansThai-Regular.ttf"

# CJK: subset to the shipped texts plus a base set of common characters.
"$py" "$here/cjk_charset.py" "$root/assets" > "$work/cjk.txt"
"$py" -m fontTools.subset "$cjk" --font-number=$cjk_face \
    --text-file="$work/cjk.txt" \
    --layout-features='*' --name-IDs='*' --name-languages='*' --notdef-outline \
    --output-file="$out/NotoSansCJKjp-Subset.otf"

# Licence texts beside the fonts.
"$py" "$here/licence.py" /usr/share/doc/fonts-comfortaa/copyright "$comfortaa" > "$out/OFL-Comfortaa.txt"
"$py" "$here/licence.py" /usr/share/doc/fonts-noto-core/copyright \
    "$noto/NotoSans-Regular.ttf" "$noto/NotoSansArabic-Regular.ttf" "$noto/NotoSansThai-Regular.ttf" > "$out/OFL-NotoSans.txt"
"$py" "$here/licence.py" /usr/share/doc/fonts-noto-cjk/copyright "$cjk" > "$out/OFL-NotoSansCJK.txt"

# Fallback chain: the first line is the normal font; "thai:" names the Thai font.
cat > "$out/fallback.txt" <<CHAIN
Comfortaa-Bold.ttf
NotoSans-Regular.ttf
NotoSansArabic-Regular.ttf
NotoSansThai-Regular.ttf
NotoSansCJKjp-Subset.otf
thai: NotoSansThai-Regular.ttf
CHAIN

ls -l "$out"
du -sh "$out"
