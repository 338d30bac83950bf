#!/usr/bin/env bash
# Makes the game's music: tools/music/MusicSynth.cs renders every track from its notes, oggenc
# encodes them into assets/music/*.ogg, and the decoded files are checked for level, clipping and
# a clean loop point (the figures are printed; a click or a clipped peak fails the run).
# The OGG files are committed, so the game never needs this at run time.
#
# Reruns are byte-identical (fixed-seed noise, no dither, fixed stream serials).
# Needs the .NET SDK, oggenc and oggdec (Debian: apt-get install -y vorbis-tools).
# Options: --install  apt-get vorbis-tools first.
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
out="$here/assets/music"
quality="${QUALITY:-1}"   # Vorbis quality; 1 is about 64 kbit/s for 32 kHz stereo

if [[ "${1:-}" == "--install" ]]; then
  apt-get install -y vorbis-tools
fi
for tool in dotnet oggenc oggdec; do
  command -v "$tool" >/dev/null || { echo "make-music: $tool is missing" >&2; exit 2; }
done

tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT
synth=(dotnet run "$here/tools/music/MusicSynth.cs" --)

"${synth[@]}" render "$tmp/wav"
mkdir -p "$out" "$tmp/decoded"
serial=7100
for wav in "$tmp"/wav/*.wav; do
  name="$(basename "$wav" .wav)"
  serial=$((serial + 1))
  oggenc -Q -q "$quality" --serial "$serial" -o "$out/$name.ogg" "$wav"
  oggdec -Q -o "$tmp/decoded/$name.wav" "$out/$name.ogg"
done

echo "== rendered (before encoding)"
"${synth[@]}" check "$tmp"/wav/*.wav
echo "== decoded from assets/music/*.ogg"
"${synth[@]}" check "$tmp"/decoded/*.wav
ls -l "$out"/*.ogg | awk '{ total += $5; printf "%8d  %s\n", $5, $NF } END { printf "%8d  total bytes\n", total }'
