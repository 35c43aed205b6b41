#!/usr/bin/env bash
# Makes the game's effect sounds into content/sounds/ and its speech, one folder a language, into
# content/sounds/<language>/ (every text of content/strings/<language>.json that is said: each level's
# prompt, the praise and the hints).
# Needs sox (synthesis, effects, format), festival with its HTS voice festvox-us-slt-hts (English
# speech), espeak-ng (Arabic speech), vorbis-tools (oggenc) and python3 (reading the string tables).
# Effects are 22050 Hz, 16-bit, mono WAV; speech is mono Ogg Vorbis at 22050 Hz, quality -1 (about
# 20 kbit/s: some 150 prompts in two languages stay a few MiB). Running it again gives the same files:
# sox runs in repeatable mode (-R), the synthesisers are deterministic and oggenc is given a fixed
# stream serial number.
set -euo pipefail

for tool in espeak-ng sox festival text2wave oggenc python3; do
    command -v "$tool" >/dev/null || { echo "make-sounds: $tool is not installed" >&2; exit 1; }
done

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
out="$root/content/sounds"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"

format=(-r 22050 -c 1 -b 16 -e signed-integer)

# Speech in the interface's languages is made at the end (see "spoken" below). The effects' sox
# helper for a few words said over a cue comes first, as the shop's "no" buzz and the prize chime use it.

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
# A child who cannot read the shop hears what happened: the words follow in each language (below).

# "No" buzz: two soft, falling low notes, rounded off so it disappoints without scolding.
tone no1.wav 0.16 square 311
tone no2.wav 0.30 square 233
sox -R "$work/no1.wav" "${format[@]}" "$work/no1-f.wav" fade q 0.01 0 0.03
sox -R "$work/no2.wav" "${format[@]}" "$work/no2-f.wav" fade q 0.01 0 0.15
sox -R "$work/no1-f.wav" "$work/no2-f.wav" "${format[@]}" "$work/no.wav" lowpass 900 lowpass 900 norm -6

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

for f in tk menu click firework miss tick locked start-here fade; do
    printf '%-14s %s s\n' "$f.wav" "$(soxi -D "$out/$f.wav")"
done

# ---- spoken ---------------------------------------------------------------------------------
# English: festival's HTS voice cmu_us_slt_arctic_hts, clearly the most intelligible voice here (see
# content/LICENSES.md for the comparison). Arabic: espeak-ng's "ar", over fully vowelled text; the Latin
# letters and words inside an Arabic prompt are said by espeak-ng's "en-us".
# Each line of the list below is "<file> <key>": the key's text of each language's table is said into
# content/sounds/<language>/<file>.ogg. Every level's prompt ("prompt.<Level>") is said into <Level>.ogg.
spoken_list() {
    cat <<'LIST'
excellent result.excellent
verygood result.veryGood
good result.good
tryagain result.tryAgain
moretime timeUp.ask
newprize prize.new
nopoints shop.playMore
leave exit.question
LIST
    python3 - "$root/content/strings/en.json" <<'PY'
import json, sys
for key in json.load(open(sys.argv[1], encoding="utf-8")):
    if key.startswith("prompt."):
        print(key[len("prompt."):], key)
PY
}

speech_format=(-r 22050 -c 1 -b 16 -e signed-integer)

# Names and sounds of the letters, as festival phones: a prompt's "A says a" becomes the letter's name
# and its sound rather than "ay says uh". Stops get a short vowel ("buh"), held sounds are held.
english_lexicon() {
    python3 <<'PY'
names = dict(a="ey", b="b iy", c="s iy", d="d iy", e="iy", f="eh f", g="jh iy", h="ey ch", i="ay",
             j="jh ey", k="k ey", l="eh l", m="eh m", n="eh n", o="ow", p="p iy", q="k y uw", r="aa r",
             s="eh s", t="t iy", u="y uw", v="v iy", w="d ah b ax l y uw", x="eh k s", y="w ay", z="z iy")
sounds = dict(a="ae", b="b ah", c="k ah", d="d ah", e="eh", f="f f f", g="g ah", h="hh ah", i="ih",
              j="jh ah", k="k ah", l="l l l", m="m m m", n="n n n", o="aa", p="p ah", q="k w ah", r="r ah",
              s="s s s", t="t ah", u="ah", v="v v v", w="w ah", x="k s", y="y ah", z="z z z")
for letter in names:
    print(f'(lex.add.entry \'("zzname{letter}" n ((({names[letter]}) 1))))')
    print(f'(lex.add.entry \'("zzsound{letter}" n ((({sounds[letter]}) 1))))')
PY
}

# The words said for a text: in English a letter prompt names the letter and its sound through the
# lexicon above; everything else is said as written.
english_words() { # text
    python3 - "$1" <<'PY'
import re, sys
text = sys.argv[1]
m = re.match(r"^(Small )?([A-Za-z])\. ([A-Z]) says ([a-z]), as in (.+)$", text)
if m:
    letter = m.group(3).lower()
    text = f"{m.group(1) or ''}zzname{letter}. zzname{letter} says zzsound{letter}, as in {m.group(5)}"
print(text.replace('"', ''))
PY
}

# Splits a text into runs of Latin script and the rest, one "<latin 0|1><TAB><run>" a line.
script_runs() { # text
    python3 - "$1" <<'PY'
import re, sys
for run in re.findall(r"[A-Za-z][A-Za-z' -]*[A-Za-z]|[A-Za-z]|[^A-Za-z]+", sys.argv[1]):
    if run.strip(" \u060c.,!?"):
        print(("1" if run[0].isascii() and run[0].isalpha() else "0") + "\t" + run.strip())
PY
}

text_of() { # language key
    python3 - "$root/content/strings/$1.json" "$2" <<'PY'
import json, sys
print(json.load(open(sys.argv[1], encoding="utf-8"))[sys.argv[2]])
PY
}

# Trims the synthesiser's silences, cuts rumble, evens the level and encodes.
finish_speech() { # raw.wav out.ogg [cue.wav]
    sox -R "$1" "${speech_format[@]}" "$work/speech.wav" \
        silence 1 0.01 0.1% reverse silence 1 0.01 0.1% reverse \
        highpass 80 norm -1.5 fade q 0.01 reverse fade q 0.04 reverse pad 0.03 0.1
    if (($# > 2)); then
        sox -R "$3" "$work/speech.wav" "${speech_format[@]}" "$work/speech-cue.wav"
        mv "$work/speech-cue.wav" "$work/speech.wav"
    fi
    oggenc -Q -q -1 --serial 20 -o "$2" "$work/speech.wav"
}

cue_for() { # file: the effect a few spoken words follow
    case "$1" in
        newprize) echo "$work/chime.wav" ;;
        nopoints) echo "$work/no.wav" ;;
    esac
}

speak_english() {
    local dir="$root/content/sounds/en" scm="$work/en.scm" file key
    mkdir -p "$dir"
    {
        echo "(voice_cmu_us_slt_arctic_hts)"
        english_lexicon
        while read -r file key; do
            printf '(utt.save.wave (utt.synth (Utterance Text "%s")) "%s")\n' \
                "$(english_words "$(text_of en "$key")")" "$work/en-$file.wav"
        done < <(spoken_list)
    } > "$scm"
    festival -b "$scm"
    while read -r file key; do
        finish_speech "$work/en-$file.wav" "$dir/$file.ogg" $(cue_for "$file")
    done < <(spoken_list)
}

speak_arabic() {
    local dir="$root/content/sounds/ar" file key latin run parts n
    mkdir -p "$dir"
    while read -r file key; do
        parts=()
        n=0
        while IFS=$'\t' read -r latin run; do
            n=$((n + 1))
            if [[ $latin == 1 ]]; then espeak-ng -v en-us -s 145 -w "$work/ar-run$n.wav" "$run"
            else espeak-ng -v ar -s 145 -w "$work/ar-run$n.wav" "$run"
            fi
            sox -R "$work/ar-run$n.wav" "${speech_format[@]}" "$work/ar-part$n.wav" \
                silence 1 0.01 0.1% reverse silence 1 0.01 0.1% reverse pad 0 0.12
            parts+=("$work/ar-part$n.wav")
        done < <(script_runs "$(text_of ar "$key")")
        sox -R "${parts[@]}" "${speech_format[@]}" "$work/ar-$file.wav"
        finish_speech "$work/ar-$file.wav" "$dir/$file.ogg" $(cue_for "$file")
    done < <(spoken_list)
}

speak_english
speak_arabic
for language in en ar; do
    printf '%s: %s files, %s bytes\n' "$language" "$(ls "$root/content/sounds/$language" | wc -l)" \
        "$(cat "$root/content/sounds/$language"/*.ogg | wc -c)"
done
