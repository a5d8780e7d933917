#!/usr/bin/env bash
# Regenerates the README's screenshots with the script driver: a phone-shaped and a landscape window.
# Needs a display, or Xvfb (it runs under xvfb-run when there is no DISPLAY).
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$here/../.."
run() { # size, suffix
  local data script
  data="$(mktemp -d)"
  script="$(mktemp)"
  sed "s#OUT/\([a-z]*\)\.png#$here/\1-$2.png#" "$here/library.txt" > "$script"
  local cmd=(dotnet run --project "$root/src/Tintly" -- --size "$1" --script "$script" --data-dir "$data" --ads off --lang Engleski)
  if [[ -n "${DISPLAY:-}" ]]; then "${cmd[@]}"; else xvfb-run -a -s "-screen 0 2600x2200x24" "${cmd[@]}"; fi
  rm -rf "$data" "$script"
}
run 360x640 portrait
run 960x540 landscape
