#!/usr/bin/env bash
# The packages: builds every one (tools/package/build-all.sh), checks the Linux metadata with its validators, installs
# the .deb with apt, starts the installed game through its desktop entry's Exec line on a virtual screen and plays to
# the first stage, checks the two "cannot run here" answers, removes the package and looks that nothing of it is left;
# starts the Windows zip under Wine on a 1920x1080 screen and plays the same script, which must draw what Linux drew;
# looks inside the macOS bundle (it cannot run here). Prints "check passed: NAME" / "check failed: NAME".
set -uo pipefail
cd "$(dirname "$0")/../.."
root=$PWD
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

pass() { echo "check passed: $1"; }
fail() { echo "check failed: $1${2:+ ($2)}"; }
check() { # NAME COMMAND...: passes when the command succeeds
  local name=$1; shift
  if "$@"; then pass "$name"; else fail "$name"; fi
}

sudo=""; [ "$(id -u)" = 0 ] || sudo="sudo"
need=""
for p in zip unzip desktop-file-utils appstream wine64 icoutils xvfb xauth imagemagick; do
  dpkg -s "$p" >/dev/null 2>&1 || need="$need $p"
done
if [ -n "$need" ]; then
  echo "== installing$need"
  $sudo apt-get update -qq && DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq $need >/dev/null
fi

tmp=$(mktemp -d)
xvfbs=()
cleanup() {
  for x in "${xvfbs[@]}"; do kill "$x" 2>/dev/null; done
  rm -rf "$tmp"
}
trap cleanup EXIT
shots=$root/artifacts/ci-screenshots
rm -rf "$shots"; mkdir -p "$shots"

# A virtual screen of WxH of its own; sets $display.
screen() {
  local fifo=$tmp/displayfd-$RANDOM
  mkfifo "$fifo"
  Xvfb -displayfd 3 -screen 0 "$1x24" -nolisten tcp 3>"$fifo" >/dev/null 2>&1 &
  xvfbs+=("$!")
  read -r number <"$fifo"
  display=":$number"
}

# Fresh user folders for every run of the game: nothing lands in the real user's.
user() {
  local home=$tmp/home-$1
  mkdir -p "$home"
  export HOME=$home XDG_DATA_HOME=$home/data XDG_CONFIG_HOME=$home/config XDG_CACHE_HOME=$home/cache XDG_PICTURES_DIR=$home/pictures
}

# The same play on Linux and on Windows: the main menu, Play, a car, its first stage.
replay() { # FOLDER FILE: a replay script whose screenshots go to FOLDER
  cat > "$2" <<EOF
3.0 shot $1/menu.png
3.5 down 640 422
3.6 up 640 422
5.5 shot $1/garage.png
6.0 down 640 340
6.1 up 640 340
8.5 shot $1/car.png
14.0 shot $1/stage.png
14.1 quit
EOF
}

pixel() { convert "$1" -format "%[fx:int(255*p{$2}.r)] %[fx:int(255*p{$2}.g)] %[fx:int(255*p{$2}.b)]" info: 2>/dev/null; }
# The Play button's green, left of its white arrow.
menu_shown() { read -r r g b <<<"$(pixel "$1" 560,422)"; [ -n "$g" ] && [ "$g" -gt 140 ] && [ "$g" -gt $((r + 40)) ] && [ "$g" -gt $((b + 20)) ]; }
# The first stage's wooden tool tray between two tool slots.
stage_shown() { read -r r g b <<<"$(pixel "$1" 370,638)"; [ -n "$b" ] && [ "$r" -gt "$g" ] && [ "$g" -gt "$b" ] && [ $((r - b)) -gt 60 ]; }
# Two screenshots of the same moment: the root-mean-square difference below 5 %.
different_picture() { ! same_picture "$1" "$2"; }
same_picture() { local e; e=$(compare -metric RMSE "$1" "$2" null: 2>&1 | sed -n 's/.*(\(.*\)).*/\1/p'); [ -n "$e" ] && awk -v e="$e" 'BEGIN { exit !(e < 0.05) }'; }

# ----------------------------------------------------------------- build
echo "== build every package"
start=$(date +%s)
out=$tmp/packages
if bash tools/package/build-all.sh "$out" > "$tmp/build.log" 2>&1; then
  pass "packages: build-all.sh built them in $(( $(date +%s) - start )) s"
else
  cat "$tmp/build.log"; fail "packages: build-all.sh"; exit 1
fi
cat "$tmp/build.log"
deb=$(ls "$out"/tinygarage_*_amd64.deb 2>/dev/null | head -1)
tgz=$(ls "$out"/tinygarage-*-linux-x64.tar.gz 2>/dev/null | head -1)
winzip=$(ls "$out"/TinyGarage-*-win-x64.zip 2>/dev/null | head -1)
maczip=$(ls "$out"/TinyGarage-*-macos.zip 2>/dev/null | head -1)
for f in deb tgz winzip maczip; do check "packages: the $f is there" test -s "${!f:-/nonexistent}"; done

id=org.tinygarage.TinyGarage
check "packages: desktop entry valid (desktop-file-validate)" desktop-file-validate "tools/package/linux/$id.desktop"
check "packages: metainfo valid (appstreamcli validate --no-net)" appstreamcli validate --no-net "tools/package/linux/$id.metainfo.xml"

# ----------------------------------------------------------------- the .tar.gz holds the .deb's files
list_tgz() { tar -tzf "$tgz" | sed 's|^[^/]*/||' | grep -v '/$' | grep -v '^$' | sed 's|^share/|usr/share/|; t; s|^|usr/lib/tinygarage/|' | sort; }
list_deb() { dpkg-deb -c "$deb" | awk '{print $6}' | sed 's|^\./||' | grep -v '/$' | grep -v '^$' | grep -v '^usr/bin/' | sort; }
check "packages: the .tar.gz holds the same files as the .deb" cmp -s <(list_tgz) <(list_deb)

# ----------------------------------------------------------------- install the .deb, start it from its desktop entry
echo "== install the .deb"
if DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq "$deb" >"$tmp/apt.log" 2>&1; then
  pass "packages: apt-get install ./$(basename "$deb")"
else
  cat "$tmp/apt.log"; fail "packages: apt-get install ./$(basename "$deb")"
fi
dpkg -L tinygarage 2>/dev/null | sort > "$tmp/installed.txt"
desktop=/usr/share/applications/$id.desktop
for f in /usr/bin/tinygarage /usr/lib/tinygarage/TinyGarage "$desktop" /usr/share/metainfo/$id.metainfo.xml \
         /usr/share/icons/hicolor/scalable/apps/$id.svg /usr/share/icons/hicolor/16x16/apps/$id.png /usr/share/icons/hicolor/512x512/apps/$id.png; do
  check "packages: installed $f" test -e "$f"
done

# The Exec line as a launcher runs it: field codes (%U and the like) dropped, split into words. It is refused if it
# holds anything a shell would read as more than words.
exec_line=$(sed -n 's/^Exec=//p' "$desktop" 2>/dev/null | head -1 | sed 's/ *%[a-zA-Z]//g')
if [ -z "$exec_line" ] || [[ "$exec_line" == *[\;\&\|\$\`\<\>\(\)\"\'\\]* ]]; then
  fail "packages: the desktop entry's Exec line is plain words" "$exec_line"
  exec_line=false
fi
read -r -a launch <<<"$exec_line"
echo "== start the installed game: ${launch[*]}"
linux=$shots/linux; mkdir -p "$linux"
replay "$linux" "$tmp/linux.replay"
screen 1280x720
user installed
DISPLAY=$display timeout 120 "${launch[@]}" --no-audio --no-browser --replay "$tmp/linux.replay" >"$tmp/linux.out" 2>&1
code=$?
log=$XDG_DATA_HOME/TinyGarage/tinygarage.log
check "packages: the installed game ran its play and quit (exit $code)" test "$code" = 0
check "packages: the installed game's log has its first-frame line" grep -q "First frame shown" "$log"
grep "First frame shown" "$log" | head -1
check "packages: the installed game shows the main menu" menu_shown "$linux/menu.png"
check "packages: the installed game reaches the first stage" stage_shown "$linux/stage.png"

# ----------------------------------------------------------------- where it cannot run
cannot_run() { # NAME WORDS COMMAND...: the game ends with code 3 and one line naming what is missing, in its log too
  local name=$1 words=$2; shift 2
  user "$name"
  "$@" >"$tmp/$name.out" 2>&1
  local code=$?
  local said; said=$(grep -c -F "$words" "$tmp/$name.out")
  local logged; logged=$(grep -c -F "$words" "$XDG_DATA_HOME/TinyGarage/tinygarage.log" 2>/dev/null)
  grep -F "$words" "$tmp/$name.out" | head -1
  if [ "$code" = 3 ] && [ "$said" = 1 ] && [ "${logged:-0}" = 1 ]; then pass "packages: $name: exit 3 and one line"
  else cat "$tmp/$name.out"; fail "packages: $name: exit 3 and one line" "exit $code, $said lines, $logged in the log"; fi
}
cannot_run "no display" "No display to open a window on" env -u DISPLAY -u WAYLAND_DISPLAY timeout 60 "${launch[@]}"
cannot_run "OpenGL 2.1" "needs OpenGL 3.3 or newer" env DISPLAY="$display" MESA_GL_VERSION_OVERRIDE=2.1 timeout 60 "${launch[@]}"

# ----------------------------------------------------------------- remove it: nothing left
echo "== remove the package"
check "packages: apt-get purge tinygarage" env DEBIAN_FRONTEND=noninteractive $sudo apt-get purge -y -qq tinygarage
left=""
while read -r path; do
  [ -n "$path" ] || continue
  if [ -d "$path" ] && [ ! -L "$path" ]; then
    # a folder of other packages too (/usr/share/icons/hicolor/…) stays; one of this package's own must be gone
    case "$path" in /usr/lib/tinygarage*) left="$left $path" ;; esac
  elif [ -e "$path" ] || [ -L "$path" ]; then left="$left $path"; fi
done < "$tmp/installed.txt"
check "packages: nothing of the package is left after removal" test -z "$left" -a -s "$tmp/installed.txt"
[ -z "$left" ] || echo "left:$left" | head -c 2000
check "packages: dpkg no longer knows the package" bash -c '! dpkg -s tinygarage >/dev/null 2>&1'

# ----------------------------------------------------------------- Windows under Wine
echo "== Windows zip under Wine"
windir=$tmp/win
unzip -q "$winzip" -d "$windir"
exe=$windir/TinyGarage/TinyGarage.exe
check "packages: the Windows zip has no native debug symbols" bash -c "! unzip -l '$winzip' | grep -qi 'lib[a-z]*sharp\.pdb'"
check "packages: the Windows exe carries the icon" bash -c "wrestool -l --type=14 '$exe' | grep -q group_icon"
check "packages: the Windows exe carries the version" bash -c "wrestool -x --raw --type=16 '$exe' | strings -el | grep -q '^$(basename "$deb" | cut -d_ -f2)'"
wine=/usr/lib/wine/wine64
command -v wine64 >/dev/null && wine=$(command -v wine64)
win=$shots/windows; mkdir -p "$win"
screen 1920x1080
user wine
export WINEPREFIX=$tmp/wineprefix WINEDEBUG=-all WINEDLLOVERRIDES="mshtml=;winedbg.exe=d"
# The replay runs in the folder of its screenshots: Wine's Windows paths reach it as the current folder.
(cd "$win" && replay . "$tmp/win.replay")
start=$(date +%s)
# Write-xor-execute off for the Wine run only: under Wine the runtime otherwise stops in a finaliser of its
# reflection stubs about 1.4 s after start. What ships is not changed.
(cd "$win" && DISPLAY=$display DOTNET_EnableWriteXorExecute=0 timeout 180 "$wine" "$exe" --no-audio --no-browser --replay "$tmp/win.replay") >"$tmp/wine.out" 2>&1
code=$?
grep -E "First frame|Screenshot|error" "$tmp/wine.out" | head -10
check "packages: the Windows build ran its play under Wine and quit (exit $code, $(( $(date +%s) - start )) s)" test "$code" = 0
check "packages: the Windows build shows the main menu" menu_shown "$win/menu.png"
check "packages: the Windows build reaches the first stage" stage_shown "$win/stage.png"
# The screens at rest must match Linux's; the car's shot is taken while it rolls in, so only its leaving the garage counts.
for s in menu garage stage; do
  check "packages: the Windows build draws the $s as Linux does" same_picture "$win/$s.png" "$linux/$s.png"
done
check "packages: the Windows build leaves the garage with the car picked" different_picture "$win/car.png" "$win/garage.png"

wineserver_bin=$(dirname "$wine")/wineserver
[ -x "$wineserver_bin" ] && WINEPREFIX=$tmp/wineprefix "$wineserver_bin" -k 2>/dev/null

# ----------------------------------------------------------------- macOS bundle (not runnable here)
echo "== macOS bundle"
macdir=$tmp/mac
unzip -q "$maczip" -d "$macdir"
app=$macdir/TinyGarage.app/Contents
check "packages: the macOS bundle's Info.plist names 15.0 and its executable" python3 - "$app/Info.plist" <<'EOF'
import plistlib, sys
p = plistlib.load(open(sys.argv[1], 'rb'))
sys.exit(0 if p.get('LSMinimumSystemVersion') == '15.0' and p.get('CFBundleExecutable') == 'TinyGarage'
         and p.get('CFBundleIconFile') == 'TinyGarage' and p.get('CFBundleIdentifier') else 1)
EOF
check "packages: the macOS bundle holds the arm64 and x64 programs, launcher and icon" \
  test -x "$app/MacOS/TinyGarage" -a -x "$app/MacOS/arm64/TinyGarage" -a -x "$app/MacOS/x64/TinyGarage" \
       -a -f "$app/MacOS/arm64/libraylib.dylib" -a -f "$app/MacOS/x64/libraylib.dylib" -a -s "$app/Resources/TinyGarage.icns"
check "packages: the macOS icon is a whole .icns of PNGs from 16 to 1024 pixels" python3 - "$app/Resources/TinyGarage.icns" <<'EOF'
import struct, sys
d = open(sys.argv[1], 'rb').read()
ok = d[:4] == b'icns' and struct.unpack('>I', d[4:8])[0] == len(d)
types, p = set(), 8
while ok and p < len(d):
    kind, size = d[p:p + 4].decode('ascii', 'replace'), struct.unpack('>I', d[p + 4:p + 8])[0]
    ok = size > 8 and p + size <= len(d) and d[p + 8:p + 16] == b'\x89PNG\r\n\x1a\n'
    types.add(kind)
    p += size
sys.exit(0 if ok and {'icp4', 'icp5', 'icp6', 'ic07', 'ic08', 'ic09', 'ic10'} <= types else 1)
EOF
echo "screenshots in ${shots#"$root"/}"
