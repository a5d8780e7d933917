#!/usr/bin/env bash
# Takes the README's screenshots with the script driver (library.txt): the library after the loader and
# a picture being painted. shoot.sh DIR [WxH] writes DIR/library.png and DIR/paint.png, from a fresh data
# folder, so a run never touches the family's own. Needs a display, or Xvfb (it runs under xvfb-run when
# there is no DISPLAY). TINTLY names the program to run (default: dotnet run --project src/Tintly --),
# e.g. TINTLY="dotnet /opt/tintly/tintly.dll" for a published build.
set -euo pipefail
if [[ $# -lt 1 || $# -gt 2 || $1 == -* ]]; then
  echo "usage: $0 DIR [WxH]   writes DIR/library.png and DIR/paint.png (window size default 540x960)" >&2
  exit 2
fi
here="$(cd "$(dirname "$0")" && pwd)"
out="$1"
size="${2:-540x960}"
mkdir -p "$out"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
mkdir "$work/data" "$work/shots"
# the script's OUT/ becomes a folder of ours: a script's file names cannot hold spaces, DIR may
while IFS= read -r line; do printf '%s\n' "${line//OUT\//$work/shots/}"; done < "$here/library.txt" > "$work/script.txt"
if [[ -n "${TINTLY:-}" ]]; then read -r -a app <<< "$TINTLY"; else app=(dotnet run --project "$here/../../src/Tintly" --); fi
cmd=("${app[@]}" --size "$size" --script "$work/script.txt" --data-dir "$work/data" --ads off --lang Engleski)
if [[ -n "${DISPLAY:-}" ]]; then "${cmd[@]}"; else xvfb-run -a -s "-screen 0 2600x2200x24" "${cmd[@]}"; fi
mv "$work/shots/library.png" "$work/shots/paint.png" "$out/"
echo "$out/library.png"
echo "$out/paint.png"
