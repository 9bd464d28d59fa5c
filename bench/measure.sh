#!/usr/bin/env bash
# Measures the game as a player gets it, under a virtual screen: start-up by phase to the first frame (median of
# five runs) for the framework-dependent build and for the published native program, with their ratio; then, for
# each, one scripted story in the window drawn unpaced: the worst frame of every scene visit and resident memory
# after every story. Usage: bench/measure.sh [STORY] [STORIES]   (default: boutique 1)
set -euo pipefail
cd "$(dirname "$0")/.."
story=${1:-boutique}
stories=${2:-1}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

dotnet build src/Desktop -c Release -o "$work/built" >/dev/null
dotnet publish src/Desktop -c Release -r linux-x64 -o "$work/native" >/dev/null
# A sound device that takes sound at the pace a sound card does: a PulseAudio null sink where pulseaudio is
# installed (apt-get install pulseaudio). Else an ALSA null device, which takes sound as fast as it is mixed, so the
# mixing thread holds the audio lock almost all the time and frames wait on it far more than with a real card.
mkdir -p "$work/home" "$work/run"
export HOME="$work/home" XDG_RUNTIME_DIR="$work/run"
if command -v pulseaudio >/dev/null 2>&1; then
  pulseaudio --daemonize=yes --exit-idle-time=-1 -n --load="module-null-sink" --load="module-native-protocol-unix" \
    --log-target=file:"$work/pulse.log"
  trap 'pulseaudio --kill 2>/dev/null; rm -rf "$work"' EXIT
  echo "== sound: a PulseAudio null sink (paced)"
else
  echo 'pcm.!default { type null }' > "$work/home/.asoundrc"
  echo "== sound: an ALSA null device (unpaced: install pulseaudio for figures near a real sound card's)"
fi

run() { xvfb-run -a -s "-screen 0 1280x1024x24" "$@" 2>/dev/null | grep '^measure:' || true; }

declare -A first
for program in built native; do
  echo "== $program: start-up"
  times=()
  for i in 1 2 3 4 5; do
    line=$(run "$work/$program/velmo" --measure | head -1)
    echo "  ${line#measure: }"
    times+=("$(sed -E 's/.*start-up ([0-9.]+) ms.*/\1/' <<<"$line")")
  done
  first[$program]=$(printf '%s\n' "${times[@]}" | sort -n | sed -n 3p)
  echo "  median ${first[$program]} ms"
done
echo "== native / built start-up: $(awk -v a="${first[native]}" -v b="${first[built]}" 'BEGIN { printf "%.2f", a / b }')"

for program in built native; do
  echo "== $program: $story story x $stories in the window"
  run "$work/$program/velmo" --measure --autoplay "$story" --repeat "$stories" | sed 's/^measure: /  /' | tee "$work/$program.frames"
  awk '/worst frame/ { w = $5 + 0; if (w > max) { max = w; at = $2 } over += $(NF-3)
                      match($0, /switch frame [0-9.]+/); s = substr($0, RSTART + 13, RLENGTH - 13) + 0
                      if (s > smax) { smax = s; sat = $2 } }
       END { printf "  worst frame %.1f ms (%s), %d frames over 16.7 ms; worst switch frame %.1f ms (%s)\n", max, at, over, smax, sat }' "$work/$program.frames"
done
