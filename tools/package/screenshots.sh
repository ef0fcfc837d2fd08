#!/usr/bin/env bash
# Makes the software-centre screenshots in docs/screenshots/ with the game's own screenshot and replay options, on a
# virtual screen of 1280x720: the main menu, the garage, a car's repair and its design stage.
# Usage: bash tools/package/screenshots.sh   (needs a build: dotnet build src/App; and Xvfb)
set -euo pipefail
cd "$(dirname "$0")/../.."
out=docs/screenshots
mkdir -p "$out"
app=src/App/bin/Debug/net10.0/TinyGarage
[ -x "$app" ] || { echo "build the game first: dotnet build src/App" >&2; exit 1; }
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
export XDG_DATA_HOME="$tmp/data" XDG_CONFIG_HOME="$tmp/config" XDG_CACHE_HOME="$tmp/cache" HOME="$tmp"
shoot() { xvfb-run -a -s "-screen 0 1280x720x24" "$app" --no-audio --no-browser "$@" >/dev/null; }
cat > "$tmp/play.replay" <<REPLAY
2.5 down 640 422
2.6 up 640 422
4.5 shot $PWD/$out/garage.png
5.0 down 640 340
5.1 up 640 340
14.0 shot $PWD/$out/repair.png
14.1 quit
REPLAY
shoot --screenshot "$PWD/$out/main-menu.png" --after 3
shoot --replay "$tmp/play.replay"
shoot --design CAR_3 --screenshot "$PWD/$out/design.png" --after 10
ls -l "$out"
