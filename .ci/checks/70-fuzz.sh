#!/usr/bin/env bash
# A short run of each content reader under the coverage-guided fuzzer (fuzz/README.md): 20 seconds each, all at
# once. Each target passes when the fuzzer ran and found no crash and no hang.
set -uo pipefail
cd "$(dirname "$0")/../.."
seconds="${FUZZ_SECONDS:-20}"
targets="json svg wav replay settings"
fail_all() { for t in $targets; do echo "check failed: fuzz $t ($1)"; done; exit 0; }

if ! command -v afl-fuzz >/dev/null; then
  sudo=""; [ "$(id -u)" = 0 ] || sudo="sudo"
  { $sudo apt-get update -qq && DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq afl++ >/dev/null; } || fail_all "afl++ could not be installed"
fi
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
dotnet tool install --tool-path "$work/tools" SharpFuzz.CommandLine --version 2.3.0 >/dev/null || fail_all "the sharpfuzz tool could not be installed"
export PATH="$work/tools:$PATH" FUZZ_BUILD="$work/build"
bash fuzz/run.sh build || fail_all "the harness did not build"

for t in $targets; do bash fuzz/run.sh "$t" "$seconds" "$work/$t" > "$work/$t.txt" 2>&1 & done
wait
for t in $targets; do
  line=$(tail -1 "$work/$t.txt")
  echo "$line"
  if [[ "$line" =~ ^$t:\ ([0-9]+)\ executions,\ [0-9]+\ paths,\ 0\ crashes,\ 0\ hangs ]] && [ "${BASH_REMATCH[1]}" -gt 0 ]; then
    echo "check passed: fuzz $t"
  else
    for f in "$work/$t"/default/crashes/id* "$work/$t"/default/hangs/id*; do [ -e "$f" ] && { echo "finding: $f"; head -c 300 "$f" | od -c | head -5; }; done
    echo "check failed: fuzz $t"
  fi
done
