#!/usr/bin/env bash
# The parents' corner heard through a PulseAudio null sink: a volume slider at zero leaves silence and back up is
# heard; the music stands still while the window has lost focus. The window tests skip these without PulseAudio and
# sox, so this check installs them and runs those tests.
set -uo pipefail
cd "$(dirname "$0")/../.."
need=""
for p in pulseaudio pulseaudio-utils sox; do dpkg -s "$p" >/dev/null 2>&1 || need="$need $p"; done
if [ -n "$need" ]; then
  sudo=""; [ "$(id -u)" = 0 ] || sudo="sudo"
  $sudo apt-get update -qq && DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq $need >/dev/null \
    || { echo "check failed: parents-sound (could not install$need)"; exit 1; }
fi
unset DISPLAY WAYLAND_DISPLAY
out=$(mktemp)
dotnet test tests/Window.Tests --no-build \
  --filter "FullyQualifiedName~ParentsWindowTests.The_music_slider|FullyQualifiedName~ParentsWindowTests.Music_stops" 2>&1 | tee "$out"
if grep -Eq "Passed!.*Passed: +2," "$out"; then echo "check passed: parents-sound"; else echo "check failed: parents-sound"; fi
