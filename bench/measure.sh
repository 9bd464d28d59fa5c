#!/usr/bin/env bash
# Measures the game as a player gets it, under a virtual screen, beside the floor: a bare raylib program published
# natively the same way (bench/Floor: a 1200 x 800 window, one texture). Runs the floor, the published native
# program and the framework-dependent build in turn, RUNS times, for start-up to the first frame, how soon the
# window is gone and the process ended after the last frame, and the floor's resident memory; then the native
# program plays STORIES scripted stories in the window drawn unpaced: the worst frame of every scene visit and
# resident memory after every story. Every figure comes with its ratio to the floor's and the load average.
# Usage: bench/measure.sh [STORY] [STORIES] [RUNS]   (default: boutique 20 5)
set -euo pipefail
cd "$(dirname "$0")/.."
story=${1:-boutique}
stories=${2:-20}
runs=${3:-5}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

dotnet build src/Desktop -c Release -o "$work/built" >/dev/null
dotnet publish src/Desktop -c Release -r linux-x64 -o "$work/native" >/dev/null
dotnet publish bench/Floor -c Release -r linux-x64 -o "$work/floor" >/dev/null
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

load() { cut -d' ' -f1-3 /proc/loadavg; }

# The "measure:" lines of one run, and the time the process ended (milliseconds since 1970).
run() {
  xvfb-run -a -s "-screen 0 1280x1024x24" sh -c '"$@" 2>/dev/null; echo "measure: ended at $(date +%s%3N)"' sh "$@" \
    | grep '^measure:' || true
}

field() { sed -nE "s/.*$1.*/\\1/p" | head -1; }
median() { sort -n | awk '{ a[NR] = $1 } END { if (NR == 0) print "-"; else if (NR % 2) print a[(NR + 1) / 2]; else printf "%.1f\n", (a[NR / 2] + a[NR / 2 + 1]) / 2 }'; }
ratio() { awk -v a="$1" -v b="$2" 'BEGIN { if (b > 0 && a != "-") printf "%.2fx", a / b; else print "-" }'; }

programs=(floor native built)
declare -A command=([floor]="$work/floor/floor" [native]="$work/native/velmo --measure" [built]="$work/built/velmo --measure")
for program in "${programs[@]}"; do : >"$work/$program.startup"; : >"$work/$program.gone"; : >"$work/$program.ended"; done
: >"$work/floor.resident"

echo "== start-up and closing, $runs rounds of ${programs[*]} in turn (load at the start $(load))"
for ((i = 1; i <= runs; i++)); do
  for program in "${programs[@]}"; do
    out=$(run ${command[$program]})
    startup=$(field 'start-up ([0-9.]+) ms' <<<"$out")
    gone=$(field 'window gone ([0-9.]+) ms' <<<"$out")
    last=$(field 'after the last frame, at ([0-9]+)' <<<"$out")
    ended=$(field 'ended at ([0-9]+)' <<<"$out")
    exit_ms=$([[ -n $last && -n $ended ]] && echo $((ended - last)) || echo "")
    echo "$startup" >>"$work/$program.startup"
    echo "$gone" >>"$work/$program.gone"
    echo "$exit_ms" >>"$work/$program.ended"
    if [[ $program == floor ]]; then field 'resident ([0-9]+) MB' <<<"$out" >>"$work/floor.resident"; fi
    printf '  %-6s start-up %s ms, window gone %s ms and process ended %s ms after the last frame (load %s)\n' \
      "$program" "${startup:--}" "${gone:--}" "${exit_ms:--}" "$(load)"
  done
done

declare -A med
echo "== medians of $runs (load at the end $(load))"
for what in startup gone ended; do
  for program in "${programs[@]}"; do med[$program.$what]=$(grep -v '^$' "$work/$program.$what" | median); done
done
floor_resident=$(grep -v '^$' "$work/floor.resident" | median)
for what in startup gone ended; do
  case $what in
    startup) title="start-up to the first frame" ;;
    gone) title="window gone after the last frame" ;;
    ended) title="process ended after the last frame" ;;
  esac
  line="  $title: floor ${med[floor.$what]} ms"
  for program in native built; do line+=", $program ${med[$program.$what]} ms ($(ratio "${med[$program.$what]}" "${med[floor.$what]}"))"; done
  echo "$line"
done
echo "  floor resident after its frames: $floor_resident MB"

echo "== native: $story story x $stories in the window (load at the start $(load))"
run "$work/native/velmo" --measure --autoplay "$story" --repeat "$stories" | sed 's/^measure: /  /' | tee "$work/native.frames"
awk '/worst frame/ { w = $5 + 0; if (w > max) { max = w; at = $2 } over += $(NF-3)
                    match($0, /switch frame [0-9.]+/); s = substr($0, RSTART + 13, RLENGTH - 13) + 0
                    if (s > smax) { smax = s; sat = $2 } }
     END { printf "  worst frame %.1f ms (%s), %d frames over 16.7 ms; worst switch frame %.1f ms (%s)\n", max, at, over, smax, sat }' "$work/native.frames"
echo "  floor again: $(run "$work/floor/floor" | field 'resident ([0-9]+) MB') MB resident (load $(load))"
awk -v floor="$floor_resident" -v load="$(load)" '/^  story [0-9]+: resident/ { r = $4 + 0; n++; if (n == 1 || r < min) min = r; if (r > max) max = r; last = r; if (n == 1) first = r }
     END { if (n) printf "  resident over %d stories: first %d MB, last %d MB, %d to %d MB (spread %d MB); largest %.2fx the floor (%s MB) (load %s)\n", n, first, last, min, max, max - min, max / floor, floor, load }' "$work/native.frames"
