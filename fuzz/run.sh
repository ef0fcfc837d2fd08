#!/usr/bin/env bash
# Fuzzes one content reader with AFL++ through SharpFuzz: fuzz/run.sh TARGET SECONDS [OUT]
# TARGET is json, svg, wav, replay or settings; the inputs start from fuzz/corpus/TARGET; findings go to OUT (default
# /tmp/tinygarage-fuzz/TARGET). Prints one line of figures at the end: executions, paths, crashes, hangs.
# Needs afl-fuzz (apt-get install afl++) and the sharpfuzz tool (dotnet tool install -g SharpFuzz.CommandLine).
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
target="$1"; seconds="${2:-0}"; out="${3:-/tmp/tinygarage-fuzz/$target}"
build="${FUZZ_BUILD:-/tmp/tinygarage-fuzz/build}"
export PATH="$PATH:$HOME/.dotnet/tools"
# The harness is built and instrumented once per build folder; several targets may share it ("run.sh build" only
# builds).
if [ ! -f "$build/instrumented" ]; then
  dotnet build "$here/Harness/Harness.csproj" -c Release -o "$build" -warnaserror >/dev/null
  # The game's readers, and the SVG library the picture target hands its documents to (Svg.Skia and its parts).
  for dll in TinyGarage.Engine.dll TinyGarage.Engine.Raylib.dll TinyGarage.Game.dll Svg.Custom.dll Svg.Model.dll Svg.Skia.dll; do sharpfuzz "$build/$dll" >/dev/null; done
  touch "$build/instrumented"
fi
[ "$target" = build ] && exit 0
rm -rf "$out"; mkdir -p "$out"
# A .NET program is not instrumented at compile time, and the machine may send core dumps to a handler.
export AFL_SKIP_BIN_CHECK=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1 AFL_NO_UI=1 AFL_SKIP_CPUFREQ=1 AFL_NO_AFFINITY=1
export AFL_FORKSRV_INIT_TMOUT=60000
# Per input: 2 s (5 s for a picture, which is drawn too); a slower one counts as a hang.
timeout_ms=2000; [ "$target" = svg ] && timeout_ms=5000
afl-fuzz -i "$here/corpus/$target" -o "$out" -t "$timeout_ms" -m none -V "$seconds" -- dotnet "$build/TinyGarage.Fuzz.dll" "$target" >"$out/afl.log" 2>&1 || true
stats="$out/default/fuzzer_stats"
if [ ! -f "$stats" ]; then echo "$target: afl-fuzz did not run (see $out/afl.log)"; tail -5 "$out/afl.log"; exit 1; fi
field() { awk -F' *: *' -v k="$1" '$1 == k {print $2}' "$stats"; }
echo "$target: $(field execs_done) executions, $(field corpus_count) paths, $(field saved_crashes) crashes, $(field saved_hangs) hangs in $(field run_time) s"
