#!/usr/bin/env bash
# The test suites and runners use temporary folders only: after them, nothing of the game's may be new in the user's
# own data, config or cache folder, nor in the GL driver's shader cache there (native code in the test processes reads
# the same folders). The checkout's own files date from before the suites ran.
cd "$(dirname "$0")/../.." || exit 1
since=.ci/run
touched=""
for dir in "${XDG_DATA_HOME:-$HOME/.local/share}/TinyGarage" "${XDG_CONFIG_HOME:-$HOME/.config}/TinyGarage" "${XDG_CACHE_HOME:-$HOME/.cache}/TinyGarage" "${XDG_CACHE_HOME:-$HOME/.cache}/mesa_shader_cache"; do
  [ -e "$dir" ] || continue
  new=$(find "$dir" -newer "$since" 2>/dev/null | head -5)
  [ -n "$new" ] && touched="$touched $new"
done
if [ -z "$touched" ]; then
  echo "check passed: user-folders-untouched-by-tests"
else
  echo "written in the user's own folders during the run:$touched"
  echo "check failed: user-folders-untouched-by-tests"
fi
