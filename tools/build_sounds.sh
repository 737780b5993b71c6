#!/usr/bin/env bash
# Synthesises every sound effect (22050 Hz, mono, 16-bit WAV) and the quiet looping theme (OGG Vorbis)
# into src/Hearthmerge.Game/assets/sounds/, one file per sound id name.
# Needs: bash, bc and sox (Debian package sox, built with Vorbis support). Usage: tools/build_sounds.sh
set -euo pipefail
out="$(cd "$(dirname "$0")/.." && pwd)/src/Hearthmerge.Game/assets/sounds"
tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT
mkdir -p "$out"
fmt=(-r 22050 -c 1 -b 16)

# A plucked, soft note: sine with a fast attack and exponential-ish fade.
note() { # file freq seconds [gain]
  sox -n "${fmt[@]}" "$1" synth "$3" sine "$2" fade q 0.005 "$3" "$(echo "$3*0.9" | bc -l)" gain "${4:--6}"
}
seq_notes() { # out gap-seconds note-length freq...
  local dest=$1 gap=$2 len=$3; shift 3
  local parts=() i=0
  for f in "$@"; do
    note "$tmp/n$i.wav" "$f" "$len"
    sox "$tmp/n$i.wav" "$tmp/p$i.wav" pad "$(echo "$i*$gap" | bc -l)"
    parts+=("$tmp/p$i.wav"); i=$((i+1))
  done
  if [ ${#parts[@]} -gt 1 ]; then sox -m "${parts[@]}" "$dest" norm -3; else sox "${parts[0]}" "$dest" norm -3; fi
}

sox -n "${fmt[@]}" "$out/Button_click.wav" synth 0.05 sine 1400 fade q 0.002 0.05 0.04 gain -8
sox -n "${fmt[@]}" "$out/Spawn_item.wav" synth 0.18 sine 500-1100 fade q 0.005 0.18 0.12 gain -6
sox -n "${fmt[@]}" "$out/Bubble_item_appears.wav" synth 0.25 sine 300-900 tremolo 18 60 fade q 0.01 0.25 0.15 gain -6
seq_notes "$out/Item_merge.wav" 0.07 0.22 660 880 1320
sox -n "${fmt[@]}" "$tmp/pop.wav" synth 0.12 pinknoise fade q 0.001 0.12 0.1 highpass 900 gain -8
sox -n "${fmt[@]}" "$tmp/ping.wav" synth 0.2 sine 1200-1800 fade q 0.002 0.2 0.18 gain -10
sox -m "$tmp/pop.wav" "$tmp/ping.wav" "$out/Break_bubble.wav" norm -3
seq_notes "$out/Upgrade.wav" 0.09 0.3 523 659 784 1047
seq_notes "$out/Task_completed.wav" 0.1 0.35 784 988 1175
seq_notes "$out/Purchase_completed.wav" 0.06 0.25 1047 1319 1568 2093
sox -n "${fmt[@]}" "$out/Popup_open.wav" synth 0.16 sine 400-750 fade q 0.01 0.16 0.1 gain -8
seq_notes "$out/Collect_resources.wav" 0.05 0.12 1319 1568
sox -n "${fmt[@]}" "$out/Collect_hud.wav" synth 0.1 sine 1760 fade q 0.002 0.1 0.08 gain -9
sox -n "${fmt[@]}" "$out/Screen_transition.wav" synth 0.6 brownnoise fade q 0.2 0.6 0.35 lowpass 700 gain -6 norm -8
seq_notes "$out/Village_completed.wav" 0.14 0.6 523 659 784 1047 1319 1568

# The theme: four bars of a gentle I-vi-IV-V arpeggio with a soft pad, 24 seconds, looped by the player.
bar=0; parts=()
for chord in "262 330 392" "220 262 330" "175 220 262" "196 247 294"; do
  for rep in 0 1; do
    set -- $chord
    i=0
    for f in "$1" "$2" "$3" "$(echo "$1*2" | bc)" "$3" "$2"; do
      t=$(echo "($bar*2+$rep)*3 + $i*0.5" | bc -l)
      sox -n "${fmt[@]}" "$tmp/a.wav" synth 0.9 sine "$f" fade q 0.02 0.9 0.8 gain -14
      sox "$tmp/a.wav" "$tmp/t${bar}_${rep}_$i.wav" pad "$t"
      parts+=("$tmp/t${bar}_${rep}_$i.wav"); i=$((i+1))
    done
  done
  t=$(echo "$bar*6" | bc)
  sox -n "${fmt[@]}" "$tmp/pad.wav" synth 6 sine "$(echo "$1/2" | bc -l)" sine "$2" fade q 0.8 6 1.2 gain -22
  sox "$tmp/pad.wav" "$tmp/pad$bar.wav" pad "$t"
  parts+=("$tmp/pad$bar.wav")
  bar=$((bar+1))
done
sox -m "${parts[@]}" "$tmp/theme.wav" trim 0 24 reverb 30 norm -10
sox "$tmp/theme.wav" -r 22050 -c 1 -C 2 "$out/Main_theme.ogg"
ls -la "$out"
