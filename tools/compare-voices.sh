#!/usr/bin/env bash
# Compares the English voices Debian offers offline by how well a speech recogniser understands them: each
# voice says twenty of the game's own sentences, pocketsphinx (a recogniser trained on people's speech) writes
# down what it hears, and the word error rate against the sentence is the voice's score (lower is clearer).
# A proxy for a listener, not a listener: it rewards speech that sounds like a person. The last column runs
# the chosen voice through the game's own finishing and encoding (tools/make-sounds.sh).
# Needs espeak-ng, festival with festvox-us-slt-hts, festvox-kallpc16k and festvox-kdlpc16k, sox, vorbis-tools,
# pocketsphinx and pocketsphinx-en-us.
set -euo pipefail

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
model=/usr/share/pocketsphinx/model/en-us

cat > "$work/sentences.txt" <<'TEXT'
Colour the apple red
How many apples? Put the number in the box
Draw a slide for the ball, then press play
Let's write the number seven
Try again
Very good
More time? Tap the clock
Play more to earn coins
Colour the sea blue
How many ducks? Put the number in the box
Let's write it
Colour the grapes purple
This is the number three
Colour the pig pink
Excellent
A new sticker
Colour the leaf green
How many balls? Put the number in the box
Colour the bear brown
Let's write the number nine
TEXT

synth() { # voice text out.wav
    case "$1" in
        espeak-en-us) espeak-ng -v en-us -w "$3" "$2" ;;
        espeak-en-us+f3) espeak-ng -v en-us+f3 -p 78 -s 140 -w "$3" "$2" ;;
        espeak-en-gb) espeak-ng -v en-gb -w "$3" "$2" ;;
        espeak-en-gb+f3) espeak-ng -v en-gb+f3 -s 140 -w "$3" "$2" ;;
        espeak-en-gb-x-rp+f2) espeak-ng -v en-gb-x-rp+f2 -s 140 -w "$3" "$2" ;;
        festival-slt-hts) echo "$2" | text2wave -eval '(voice_cmu_us_slt_arctic_hts)' -o "$3" ;;
        festival-kal-diphone) echo "$2" | text2wave -eval '(voice_kal_diphone)' -o "$3" ;;
        festival-ked-diphone) echo "$2" | text2wave -eval '(voice_ked_diphone)' -o "$3" ;;
        game-slt-ogg)
            echo "$2" | text2wave -eval '(voice_cmu_us_slt_arctic_hts)' -o "$work/raw.wav"
            sox -R "$work/raw.wav" -r 22050 -c 1 -b 16 "$work/fin.wav" silence 1 0.01 0.1% reverse silence 1 0.01 0.1% reverse \
                highpass 80 norm -1.5 fade q 0.01 reverse fade q 0.04 reverse pad 0.03 0.1
            oggenc -Q -q -1 --serial 20 -o "$work/fin.ogg" "$work/fin.wav"
            sox "$work/fin.ogg" "$3" ;;
    esac
}

score() { # voice
    python3 - "$work/sentences.txt" "$work/$1.hyp" <<'PY'
import re, sys
def words(s): return re.findall(r"[a-z]+", s.lower().replace("colour", "color").replace("let's", "lets"))
def distance(a, b):
    d = list(range(len(b) + 1))
    for i, x in enumerate(a, 1):
        prev, d[0] = d[:], i
        for j, y in enumerate(b, 1):
            d[j] = min(prev[j] + 1, d[j - 1] + 1, prev[j - 1] + (x != y))
    return d[len(b)]
refs = [words(l) for l in open(sys.argv[1])]
hyps = [words(l) for l in open(sys.argv[2])]
errors = sum(distance(r, h) for r, h in zip(refs, hyps))
exact = sum(r == h for r, h in zip(refs, hyps))
print(f"{100 * errors / sum(map(len, refs)):.1f}% {exact}/{len(refs)}")
PY
}

printf '%-24s %s\n' "voice" "word errors, sentences heard exactly"
for voice in espeak-en-us espeak-en-us+f3 espeak-en-gb espeak-en-gb+f3 espeak-en-gb-x-rp+f2 \
    festival-kal-diphone festival-ked-diphone festival-slt-hts game-slt-ogg; do
    : > "$work/$voice.hyp"
    while IFS= read -r sentence; do
        synth "$voice" "$sentence" "$work/said.wav"
        # The recogniser wants a little silence around what it hears; every voice gets the same.
        sox "$work/said.wav" -r 16000 -c 1 -b 16 "$work/heard.wav" pad 0.3 0.3
        { pocketsphinx_continuous -infile "$work/heard.wav" -hmm "$model/en-us" -lm "$model/en-us.lm.bin" \
            -dict "$model/cmudict-en-us.dict" 2>/dev/null | tr '\n' ' '; echo; } >> "$work/$voice.hyp"
    done < "$work/sentences.txt"
    printf '%-24s %s\n' "$voice" "$(score "$voice")"
done
