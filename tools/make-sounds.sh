#!/usr/bin/env bash
# Makes the game's spoken praise and its effect sounds into content/sounds/.
# Needs espeak-ng (speech) and sox (synthesis, effects, format). Every file is
# 22050 Hz, 16-bit, mono WAV. Running it again gives the same files: sox runs in
# repeatable mode (-R), so its noise and dither are the same every time.
set -euo pipefail

for tool in espeak-ng sox; do
    command -v "$tool" >/dev/null || { echo "make-sounds: $tool is not installed" >&2; exit 1; }
done

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
out="$root/content/sounds"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"

format=(-r 22050 -c 1 -b 16 -e signed-integer)

# ---- spoken praise ------------------------------------------------------------------------
# A female variant with raised pitch and a slightly slow pace reads as friendly to a child.
voice="en-us+f3"
pitch=78
speed=140

speak() { # file text
    say "$out/$1" "$2"
}

say() { # path text
    espeak-ng -v "$voice" -p "$pitch" -s "$speed" -a 160 -w "$work/raw.wav" "$2"
    # Warmth: trim the silence espeak leaves around, cut rumble, lift presence a little,
    # then a touch of room so the dry synthesis sounds less flat.
    sox -R "$work/raw.wav" "${format[@]}" "$1" \
        gain -8 silence 1 0.01 0.5% reverse silence 1 0.01 0.5% reverse \
        highpass 100 equalizer 3000 1.2q 3 reverb 18 50 40 \
        norm -1.5 fade q 0.01 reverse fade q 0.06 reverse pad 0.02 0.08
}

speak excellent.wav "Excellent!"
speak verygood.wav "Very good!"
speak good.wav "Good!"
speak tryagain.wav "Try again!"
speak moretime.wav "More time? Tap the clock!"

# ---- effects ------------------------------------------------------------------------------
tone() { # file seconds sox-synth-arguments...
    local file="$1" len="$2"
    shift 2
    sox -R -n "${format[@]}" "$work/$file" synth "$len" "$@"
}

# "tk": a very short downward sine blip over a tiny noise tick, like a soft bubble pop.
tone tk-body.wav 0.07 sine 1700-500
tone tk-tick.wav 0.012 pinknoise
sox -R -m -v 0.9 "$work/tk-body.wav" -v 0.2 "$work/tk-tick.wav" "${format[@]}" "$out/tk.wav" \
    fade q 0.002 0 0.05 norm -3

# Prize chime: a rising C major arpeggio of bell-like notes (fundamental plus an octave),
# each ringing on under the next.
note=0
chime_parts=()
for freq in 1046.5 1318.5 1568.0 2093.0; do
    tone "chime$note.wav" 0.9 sine "$freq" sine mix "$(awk "BEGIN { print $freq * 2 }")"
    sox -R "$work/chime$note.wav" "${format[@]}" "$work/chime$note-at.wav" \
        fade h 0.01 0 0.85 pad "$(awk "BEGIN { print $note * 0.11 }")" 0
    chime_parts+=("$work/chime$note-at.wav")
    note=$((note + 1))
done
sox -R -m "${chime_parts[@]}" "${format[@]}" "$work/chime.wav" gain -6 reverb 20 50 60 norm -2 reverse fade q 0.2 reverse
# A child who cannot read the shop hears what happened.
say "$work/newprize-words.wav" "A new sticker!"
sox -R "$work/chime.wav" "$work/newprize-words.wav" "${format[@]}" "$out/newprize.wav"

# "No" buzz: two soft, falling low notes, rounded off so it disappoints without scolding.
tone no1.wav 0.16 square 311
tone no2.wav 0.30 square 233
sox -R "$work/no1.wav" "${format[@]}" "$work/no1-f.wav" fade q 0.01 0 0.03
sox -R "$work/no2.wav" "${format[@]}" "$work/no2-f.wav" fade q 0.01 0 0.15
sox -R "$work/no1-f.wav" "$work/no2-f.wav" "${format[@]}" "$work/no.wav" lowpass 900 lowpass 900 norm -6
say "$work/nopoints-words.wav" "Play more to earn coins!"
sox -R "$work/no.wav" "$work/nopoints-words.wav" "${format[@]}" "$out/nopoints.wav"

# Menu jingle: a gentle plucked phrase, quiet enough to repeat every few seconds.
note=0
jingle_parts=()
for freq in 523.25 659.25 783.99 659.25 880.0 783.99; do
    tone "j$note.wav" 0.6 pluck "$freq"
    sox -R "$work/j$note.wav" "${format[@]}" "$work/j$note-at.wav" \
        fade l 0.003 0 0.5 pad "$(awk "BEGIN { print $note * 0.18 }")" 0
    jingle_parts+=("$work/j$note-at.wav")
    note=$((note + 1))
done
sox -R -m "${jingle_parts[@]}" "${format[@]}" "$out/menu.wav" \
    gain -6 lowpass 3500 reverb 25 50 50 norm -6 reverse fade q 0.25 reverse

# Button click: a few milliseconds of a high tone with a noise edge.
tone click-body.wav 0.02 sine 2400
tone click-edge.wav 0.004 whitenoise
sox -R -m -v 0.8 "$work/click-body.wav" -v 0.4 "$work/click-edge.wav" "${format[@]}" "$out/click.wav" \
    fade q 0.001 0 0.015 norm -4

# Firework: a rising whistle, a soft boom, then crackles fading away.
tone fw-whistle.wav 0.45 sine 700-2200
sox -R "$work/fw-whistle.wav" "${format[@]}" "$work/fw-whistle-f.wav" fade q 0.05 0 0.08 vol 0.35
tone fw-boom.wav 0.9 brownnoise
sox -R "$work/fw-boom.wav" "${format[@]}" "$work/fw-boom-f.wav" \
    lowpass 400 fade l 0.005 0 0.85 pad 0.45 0
tone fw-crackle.wav 1.1 whitenoise
sox -R "$work/fw-crackle.wav" "${format[@]}" "$work/fw-crackle-f.wav" \
    tremolo 23 100 tremolo 37 90 highpass 1500 fade l 0.02 0 1.0 vol 0.45 pad 0.55 0
sox -R -m "$work/fw-whistle-f.wav" "$work/fw-boom-f.wav" "$work/fw-crackle-f.wav" "${format[@]}" \
    "$out/firework.wav" gain -6 reverb 30 50 70 norm -2 reverse fade q 0.3 reverse

# Miss: a soft, low "boop" that slides down a little; a hint, not a scolding.
tone miss-body.wav 0.22 sine 420-300
sox -R "$work/miss-body.wav" "${format[@]}" "$out/miss.wav" fade q 0.02 0 0.16 lowpass 1200 norm -9

# Clock tick for the last seconds: a short wooden knock, quiet.
tone tick-body.wav 0.05 sine 1100-700
tone tick-edge.wav 0.006 pinknoise
sox -R -m -v 0.8 "$work/tick-body.wav" -v 0.3 "$work/tick-edge.wav" "${format[@]}" "$out/tick.wav" \
    fade q 0.002 0 0.04 norm -10

# Locked level: two soft knocks, like tapping on a closed door.
tone knock.wav 0.07 sine 260-180
sox -R "$work/knock.wav" "${format[@]}" "$work/knock-f.wav" fade q 0.003 0 0.06 lowpass 800
sox -R "$work/knock-f.wav" "${format[@]}" "$work/knock2.wav" pad 0.12 0
sox -R -m "$work/knock-f.wav" "$work/knock2.wav" "${format[@]}" "$out/locked.wav" norm -8

# Start here: two soft rising notes, like a gentle "this way?", where a stroke began in the wrong place.
tone start1.wav 0.12 sine 523.25
tone start2.wav 0.2 sine 784
sox -R "$work/start1.wav" "${format[@]}" "$work/start1-f.wav" fade q 0.015 0 0.06
sox -R "$work/start2.wav" "${format[@]}" "$work/start2-f.wav" fade q 0.015 0 0.14 pad 0.05 0
sox -R "$work/start1-f.wav" "$work/start2-f.wav" "${format[@]}" "$out/start-here.wav" lowpass 2000 reverb 20 50 40 norm -10

# Fade: a soft breath of air sinking away, for a scribble that fades from the page.
tone fade-air.wav 0.5 pinknoise
tone fade-tone.wav 0.5 sine 660-330
sox -R "$work/fade-air.wav" "${format[@]}" "$work/fade-air-f.wav" lowpass 1500 highpass 300 fade q 0.08 0 0.4 vol 0.5
sox -R "$work/fade-tone.wav" "${format[@]}" "$work/fade-tone-f.wav" fade q 0.05 0 0.4 vol 0.3
sox -R -m "$work/fade-air-f.wav" "$work/fade-tone-f.wav" "${format[@]}" "$out/fade.wav" norm -12

for f in excellent verygood good tryagain tk newprize nopoints menu click firework miss tick locked start-here fade; do
    printf '%-14s %s s\n' "$f.wav" "$(soxi -D "$out/$f.wav")"
done
