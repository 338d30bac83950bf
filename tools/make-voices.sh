#!/usr/bin/env bash
# Voices the narration demo: every line of assets/voices/lines.tsv becomes an OGG clip, and
# assets/voices/manifest.tsv lists id, text, clip file and clip length in seconds. The clips are
# committed, so the game never needs a speech program at run time; rerun this after editing lines.
#
# Reruns are byte-identical (no dither, fixed stream serials), so only edited lines change.
# Needs espeak-ng, sox and oggenc (Debian: apt-get install -y espeak-ng sox vorbis-tools).
# Options: --install  apt-get the three programs first.
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
dir="$here/assets/voices"
lines="$dir/lines.tsv"
manifest="$dir/manifest.tsv"

voice="${VOICE:-en-gb-x-rp}"   # a dry received-pronunciation narrator
speed="${SPEED:-150}"          # words per minute
pitch="${PITCH:-38}"
target_rms="${TARGET_RMS:--20}" # dBFS; every clip is brought to the same average loudness
rate=22050

if [[ "${1:-}" == "--install" ]]; then
  apt-get install -y espeak-ng sox vorbis-tools
fi

for tool in espeak-ng sox soxi oggenc; do
  command -v "$tool" >/dev/null || { echo "make-voices: $tool is missing (apt-get install -y espeak-ng sox vorbis-tools)" >&2; exit 2; }
done
[[ -f "$lines" ]] || { echo "make-voices: no $lines" >&2; exit 2; }

tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT

out="$tmp/manifest.tsv"
printf '# id\ttext\tfile\tduration_seconds (written by tools/make-voices.sh)\n' >"$out"
seen=" "
n=0
while IFS=$'\t' read -r id text rest; do
  [[ -z "$id" || "$id" == \#* ]] && continue
  if [[ -z "${text:-}" || -n "${rest:-}" ]]; then
    echo "make-voices: line '$id' needs exactly one tab between id and text" >&2; exit 3
  fi
  if [[ ! "$id" =~ ^[a-z0-9_]+$ ]]; then
    echo "make-voices: id '$id' may hold only a-z, 0-9 and _" >&2; exit 3
  fi
  if [[ "$seen" == *" $id "* ]]; then
    echo "make-voices: id '$id' appears twice" >&2; exit 3
  fi
  seen+="$id "

  raw="$tmp/$id.raw.wav"
  wav="$tmp/$id.wav"
  espeak-ng -v "$voice" -s "$speed" -p "$pitch" -w "$raw" -- "$text"
  # Mono, fixed rate, leading and trailing silence trimmed, a short tail kept so words don't clip.
  sox -D "$raw" -r "$rate" -c 1 "$tmp/$id.trim.wav" silence 1 0.02 0.5% reverse silence 1 0.02 0.5% reverse pad 0.05 0.15
  rms="$(sox "$tmp/$id.trim.wav" -n stats 2>&1 | awk '/^RMS lev dB/ {print $4}')"
  gain="$(awk -v t="$target_rms" -v r="$rms" 'BEGIN { printf "%.2f", t - r }')"
  # -l limits peaks, so lifting a quiet clip to the target never clips it.
  sox -D "$tmp/$id.trim.wav" "$wav" gain -l "$gain"
  # A stream serial made from the id keeps reruns byte-identical, so unchanged lines show no diff.
  serial="$(printf '%s' "$id" | cksum | cut -d' ' -f1)"
  oggenc -Q -q 4 --serial "$((serial % 2147483647))" -o "$dir/$id.ogg" "$wav"
  dur="$(soxi -D "$wav")"
  dur="$(awk -v d="$dur" 'BEGIN { printf "%.3f", d }')"
  printf '%s\t%s\t%s\t%s\n' "$id" "$text" "$id.ogg" "$dur" >>"$out"
  n=$((n + 1))
done <"$lines"

# Clips whose line was removed go too, so the folder matches the manifest.
for f in "$dir"/*.ogg; do
  [[ -e "$f" ]] || continue
  id="$(basename "$f" .ogg)"
  [[ "$seen" == *" $id "* ]] || rm -f "$f"
done

mv "$out" "$manifest"
echo "make-voices: $n clips in $dir"
