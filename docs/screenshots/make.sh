#!/usr/bin/env bash
# Regenerates the README's screenshots with shoot.sh: a phone-shaped and a landscape window.
# Needs a display, or Xvfb (shoot.sh runs under xvfb-run when there is no DISPLAY).
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
run() { # size, suffix
  local shots
  shots="$(mktemp -d)"
  "$here/shoot.sh" "$shots" "$1" > /dev/null
  mv "$shots/library.png" "$here/library-$2.png"
  mv "$shots/paint.png" "$here/paint-$2.png"
  rmdir "$shots"
}
run 360x640 portrait
run 960x540 landscape
