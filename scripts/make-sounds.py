#!/usr/bin/env python3
"""Synthesises the app's sound effects and its two music loops into assets/sounds as 16-bit mono WAV files,
with the standard library only. Seeded, so the same script always writes the same bytes."""
import math, os, random, struct, wave

RATE = 22050        # effects
MUSIC_RATE = 16000  # the loops are soft and long: a lower rate keeps the files small
TAU = 2 * math.pi

# Equal-tempered pitches by name, octave 4 holding A 440.
NOTE = {n: i for i, n in enumerate(["C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B"])}


def hz(name):
    """"C5" → 523.25 Hz."""
    return 440.0 * 2 ** ((NOTE[name[:-1]] + 12 * (int(name[-1]) + 1) - 69) / 12)


# --- voices: each returns a list of samples -------------------------------------------------------------

def voice(freq, dur, partials=((1, 1.0),), attack=0.004, decay=0.2, rate=RATE, bright_decay=0.0):
    """Additive tone. freq is Hz or a function of time (a glide); each partial (ratio, gain) decays with
    decay / ratio**bright_decay, so upper partials die first as on struck things."""
    n = int(dur * rate)
    f = freq if callable(freq) else (lambda t, c=freq: c)
    out, phase = [0.0] * n, 0.0
    taus = [decay / (r ** bright_decay) for r, _ in partials]
    for i in range(n):
        t = i / rate
        phase += TAU * f(t) / rate
        env = min(1.0, t / attack) if attack > 0 else 1.0
        s = 0.0
        for (ratio, gain), tau in zip(partials, taus):
            s += gain * math.exp(-t / tau) * math.sin(phase * ratio)
        out[i] = s * env
    return fade(out, rate)


def bell(freq, dur, decay=0.35, rate=RATE):
    return voice(freq, dur, ((1, 1.0), (2.0, 0.45), (2.76, 0.25), (5.4, 0.1)), 0.002, decay, rate, 0.7)


def pluck(freq, dur, decay=0.25, rate=RATE):
    """A plucked string: harmonics 1..6, the higher ones fading faster."""
    return voice(freq, dur, tuple((k, 1.0 / k ** 1.3) for k in range(1, 7)), 0.003, decay, rate, 0.9)


def glide(start, end, tau):
    """A frequency moving from start towards end with time constant tau."""
    return lambda t: end + (start - end) * math.exp(-t / tau)


def noise(dur, seed, low=8000.0, high=0.0, attack=0.001, decay=0.05, rate=RATE):
    """Filtered white noise with an envelope: a low-pass at `low` Hz and, when `high` is set, a high-pass."""
    rng = random.Random(seed)
    n = int(dur * rate)
    a_lo = 1 - math.exp(-TAU * low / rate)
    a_hi = 1 - math.exp(-TAU * high / rate) if high > 0 else 0.0
    lo = hi_state = 0.0
    out = [0.0] * n
    for i in range(n):
        t = i / rate
        lo += a_lo * (rng.uniform(-1, 1) - lo)
        s = lo
        if a_hi:
            hi_state += a_hi * (s - hi_state)
            s -= hi_state
        out[i] = s * min(1.0, t / attack) * math.exp(-t / decay)
    return fade(out, rate)


def sweep_noise(dur, seed, f0, f1, rate=RATE):
    """A whoosh: noise through a low-pass whose corner rises from f0 to f1, swelling and falling."""
    rng = random.Random(seed)
    n = int(dur * rate)
    lo = 0.0
    out = [0.0] * n
    for i in range(n):
        x = i / n
        fc = f0 * (f1 / f0) ** x
        lo += (1 - math.exp(-TAU * fc / rate)) * (rng.uniform(-1, 1) - lo)
        out[i] = lo * math.sin(math.pi * x) ** 2
    return out


def fade(sig, rate, seconds=0.006):
    """Ends every voice at zero, so no clip clicks when it stops."""
    k = min(len(sig), int(seconds * rate))
    for j in range(k):
        sig[len(sig) - 1 - j] *= j / k
    return sig


# --- mixing -------------------------------------------------------------------------------------------

def mix(dur, parts, rate=RATE, wrap=False):
    """parts: (start seconds, samples, gain). With wrap, what runs past the end comes in at the start, so
    a loop joins without a seam."""
    buf = [0.0] * int(round(dur * rate))
    for at, sig, gain in parts:
        start = int(round(at * rate))
        for i, v in enumerate(sig):
            j = start + i
            if j >= len(buf):
                if not wrap:
                    break
                j %= len(buf)
            buf[j] += v * gain
    return buf if wrap else fade(buf, rate)


def normalise(sig, peak):
    top = max(abs(v) for v in sig) or 1.0
    return [v * peak / top for v in sig]


def write_wav(path, sig, rate):
    frames = struct.pack("<%dh" % len(sig), *(int(max(-1.0, min(1.0, v)) * 32767) for v in sig))
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(rate)
        w.writeframes(frames)


# --- the effects ----------------------------------------------------------------------------------------

def popup_open():
    # A bubble pop: a quick upward blip with a touch of its octave.
    body = voice(glide(300, 1100, 0.02), 0.14, ((1, 1.0), (2, 0.15)), 0.002, 0.035)
    return normalise(mix(0.14, [(0, body, 1.0)]), 0.6)


def chimes(notes, step, decay, dur, tail=()):
    parts = [(i * step, bell(hz(n), dur - i * step, decay), 1.0 - 0.08 * i) for i, n in enumerate(notes)]
    return mix(dur, parts + list(tail))


def success_action():
    # Three rising chimes over a soft low C.
    return normalise(chimes(["C6", "E6", "G6"], 0.09, 0.35, 1.0, [(0, pluck(hz("C5"), 0.8, 0.3), 0.35)]), 0.7)


def win():
    # A rising arpeggio that lands on a ringing chord, with a little sparkle above it.
    rng = random.Random(7)
    sparkle = [(0.5 + 0.07 * k, bell(hz(rng.choice(["E7", "G7", "A7", "C8"])), 0.3, 0.06), 0.18) for k in range(8)]
    chord = [(0.45, bell(hz(n), 1.15, 0.6), 0.45) for n in ("C5", "E5", "G5", "C6")]
    return normalise(chimes(["C5", "E5", "G5", "C6", "E6"], 0.08, 0.3, 1.6, chord + sparkle), 0.75)


def unlock():
    # A latch clicks twice, then a bright two-note chime.
    click = noise(0.02, 11, low=9000, high=2000, decay=0.004)
    return normalise(mix(0.7, [(0, click, 0.7), (0.05, click, 0.9),
                               (0.1, bell(hz("G5"), 0.6, 0.25), 0.8), (0.2, bell(hz("D6"), 0.5, 0.3), 0.8)]), 0.65)


def gems_flying():
    # Quick glittering notes climbing a pentatonic scale.
    notes = ["E6", "G6", "A6", "B6", "D7", "E7", "G7", "A7"]
    return normalise(mix(0.6, [(0.045 * i, bell(hz(n), 0.2, 0.07), 0.6 + 0.05 * i) for i, n in enumerate(notes)]), 0.5)


def reward_collect():
    # The two-note ding of a coin.
    coin = lambda n, d, tau: voice(hz(n), d, ((1, 1.0), (3, 0.25), (5, 0.08)), 0.002, tau)
    return normalise(mix(0.6, [(0, coin("B5", 0.08, 0.05), 0.8), (0.07, coin("E6", 0.53, 0.18), 1.0)]), 0.6)


def daily_rewards_appear():
    # A magic swell rising into a warm chord.
    swell = voice(lambda t: 400 * 4 ** min(1.0, t / 0.5), 0.55, ((1, 1.0), (2, 0.3)), 0.3, 10.0)
    chord = [(0.45 + 0.03 * i, bell(hz(n), 0.65, 0.4), 0.6) for i, n in enumerate(["F5", "A5", "C6", "F6"])]
    return normalise(mix(1.1, [(0, swell, 0.35)] + chord), 0.65)


def pot_break_prefab():
    # The pot sets down with a wooden knock, and a chime says it can be broken.
    knock = voice(glide(240, 180, 0.05), 0.3, ((1, 1.0), (2.3, 0.3)), 0.002, 0.09)
    return normalise(mix(0.6, [(0, knock, 1.0), (0.08, bell(hz("A5"), 0.5, 0.25), 0.5)]), 0.6)


def pot_break_tap():
    # A tap on glazed clay.
    body = voice(1250, 0.2, ((1, 1.0), (2.16, 0.5), (3.9, 0.2)), 0.001, 0.04, RATE, 0.8)
    return normalise(mix(0.2, [(0, body, 1.0), (0, noise(0.02, 21, low=7000, decay=0.004), 0.5)]), 0.6)


def pot_break_tap3():
    # The pot breaks: a crash, shards tinkling down, and the reward's chime.
    rng = random.Random(31)
    shards = [(0.03 + rng.random() * 0.55, bell(rng.uniform(2000, 5000), 0.15, 0.04), 0.5 * (1 - k / 14)) for k in range(14)]
    thump = voice(glide(120, 60, 0.04), 0.3, ((1, 1.0),), 0.002, 0.1)
    return normalise(mix(0.9, [(0, noise(0.4, 32, low=4000, decay=0.1), 1.0), (0, thump, 0.8),
                               (0.35, bell(hz("C6"), 0.5, 0.3), 0.5), (0.43, bell(hz("E6"), 0.45, 0.3), 0.5)] + shards), 0.75)


def gems_from_gift():
    # The lid flies off with a whoosh; two chimes for what was inside.
    return normalise(mix(0.9, [(0, sweep_noise(0.45, 41, 400, 4000), 0.8),
                               (0.35, bell(hz("E6"), 0.55, 0.3), 0.7), (0.45, bell(hz("B6"), 0.45, 0.3), 0.6)]), 0.65)


def offer():
    # A short brassy "ta-da".
    brass = lambda n, d, tau: voice(hz(n), d, tuple((k, 1.0 / k) for k in range(1, 7)), 0.015, tau, RATE, 0.6)
    return normalise(mix(0.7, [(0, brass("G5", 0.12, 0.08), 0.8), (0.12, brass("C6", 0.58, 0.3), 1.0),
                               (0.12, brass("C5", 0.58, 0.3), 0.35)]), 0.6)


def puck_move_sound():
    # One light woodblock tick per square.
    body = voice(1600, 0.06, ((1, 1.0), (2.7, 0.4)), 0.0005, 0.012, RATE, 0.9)
    return normalise(mix(0.06, [(0, body, 1.0), (0, noise(0.01, 51, low=9000, decay=0.002), 0.3)]), 0.45)


def puck_flip_out():
    # The puck flips onto the board: a quick rising whoop.
    return normalise(voice(glide(350, 900, 0.06), 0.3, ((1, 1.0), (2, 0.2)), 0.01, 0.1), 0.55)


def ko_home():
    # A felt-soft thunk as a piece settles on its base.
    body = voice(glide(170, 110, 0.03), 0.3, ((1, 1.0), (2.1, 0.2)), 0.002, 0.08)
    return normalise(mix(0.3, [(0, body, 1.0), (0, noise(0.1, 61, low=800, decay=0.03), 0.4)]), 0.55)


def home_reached():
    # Three quick rising plucks.
    return normalise(mix(0.6, [(0.06 * i, pluck(hz(n), 0.6 - 0.06 * i, 0.2), 1.0) for i, n in enumerate(["G5", "B5", "D6"])]), 0.65)


def knock_out():
    # A deep thud.
    body = voice(glide(110, 45, 0.05), 0.45, ((1, 1.0), (2, 0.15)), 0.002, 0.18)
    return normalise(mix(0.45, [(0, body, 1.0), (0, noise(0.08, 71, low=1200, decay=0.03), 0.5)]), 0.85)


def spawn():
    # A falling bloop as a piece appears.
    return normalise(voice(glide(700, 350, 0.04), 0.25, ((1, 1.0), (2, 0.2)), 0.004, 0.07), 0.5)


def move_fail_2():
    # A soft double beep; the clip loops for as long as the turn runs short.
    beep = voice(hz("B5"), 0.09, ((1, 1.0), (3, 0.2)), 0.005, 10.0)
    return normalise(mix(0.5, [(0, beep, 1.0), (0.16, beep, 1.0)]), 0.45)


def result_rankroll():
    # The score digits rattle round and stop on a ding.
    rng = random.Random(81)
    ticks = []
    for k in range(28):
        tick = voice(rng.uniform(1800, 2600), 0.02, ((1, 1.0),), 0.0005, 0.005)
        ticks.append((k / 28.0, tick, 0.6 + 0.4 * rng.random()))
    return normalise(mix(1.35, ticks + [(1.02, bell(hz("E6"), 0.33, 0.25), 1.4)]), 0.6)


def ko_hit(note):
    # One step of the knock-out run: a punchy hit, higher each step.
    f = hz(note)
    body = voice(glide(2 * f, f, 0.02), 0.25, ((1, 1.0), (2, 0.3), (3, 0.1)), 0.001, 0.12)
    return normalise(mix(0.25, [(0, body, 1.0), (0, noise(0.02, 91, low=5000, decay=0.006), 0.4)]), 0.6)


# --- the music loops ------------------------------------------------------------------------------------

def pad(freq, dur, rate):
    """A soft sustained chord tone with slow attack and release."""
    n = int((dur + 0.6) * rate)
    out = [0.0] * n
    for i in range(n):
        t = i / rate
        env = min(1.0, t / 0.25) * (1.0 if t < dur else math.exp(-(t - dur) / 0.2))
        out[i] = env * (math.sin(TAU * freq * t) + 0.3 * math.sin(TAU * 2 * freq * t + 0.5) + 0.15 * math.sin(TAU * freq * 1.003 * t))
    return out


def lobby_music():
    # 120 bpm, four bars of C - Am - F - G: a pad, a gentle plucked arpeggio and a soft bass.
    bar, rate = 2.0, MUSIC_RATE
    chords = [("C4", "E4", "G4"), ("A3", "C4", "E4"), ("F3", "A3", "C4"), ("G3", "B3", "D4")]
    basses = ["C2", "A1", "F1", "G1"]
    pattern = [0, 1, 2, 1, 3, 2, 1, 2]  # chord tone indices; 3 is the root an octave up
    parts = []
    for b, (chord, bass) in enumerate(zip(chords, basses)):
        at = b * bar
        parts += [(at, pad(hz(n), bar, rate), 0.16) for n in chord]
        parts += [(at + beat, pluck(hz(bass) * 2, 0.9, 0.35, rate), 0.5) for beat in (0.0, 1.0)]
        for k, idx in enumerate(pattern):
            note = chord[idx] if idx < 3 else chord[0]
            octave_up = 2 if idx < 3 else 4
            parts.append((at + 0.25 * k, pluck(hz(note) * octave_up, 0.6, 0.18, rate), 0.28))
    return normalise(mix(4 * bar, parts, rate, wrap=True), 0.5)


def game_music():
    # 128 bpm, four bars in A minor: a pulsing bass, a light kick and hats, and a pentatonic riff.
    beat, rate = 60 / 128, MUSIC_RATE
    bar = 4 * beat
    roots = ["A1", "F1", "C2", "G1"]
    riff = [("A4", 0), ("C5", 1), ("E5", 2), ("D5", 3), ("C5", 4), ("A4", 5), ("G4", 6), ("A4", 7)]
    kick = voice(glide(120, 48, 0.03), 0.25, ((1, 1.0),), 0.002, 0.09, rate)
    parts = []
    for b, root in enumerate(roots):
        at = b * bar
        for k in range(8):
            parts.append((at + k * beat / 2, pluck(hz(root) * 2, beat / 2, 0.12, rate), 0.5))
            if k % 2:
                parts.append((at + k * beat / 2, noise(0.05, 100 + k, low=7000, high=4000, decay=0.012, rate=rate), 0.12))
        parts += [(at + q * beat, kick, 0.6) for q in (0, 2)]
        if b % 2 == 0:
            parts += [(at + k * beat / 2, pluck(hz(n), 0.5, 0.15, rate), 0.32) for n, k in riff]
        else:
            parts += [(at + k * beat / 2, pluck(hz(n) * 2, 0.4, 0.12, rate), 0.18) for n, k in riff[::2]]
    return normalise(mix(4 * bar, parts, rate, wrap=True), 0.5)


EFFECTS = {
    "PopupOpen": popup_open,
    "SuccessAction": success_action,
    "Unlock": unlock,
    "gemsFlying": gems_flying,
    "RewardCollect": reward_collect,
    "DailyRewardsAppear": daily_rewards_appear,
    "potBreakPrefab": pot_break_prefab,
    "potBreakTap": pot_break_tap,
    "potBreakTap3": pot_break_tap3,
    "GemsFromGift": gems_from_gift,
    "Offer": offer,
    "PuckMoveSound": puck_move_sound,
    "PuckFlip_Out": puck_flip_out,
    "KO_Home": ko_home,
    "HomeReached": home_reached,
    "WIN": win,
    "KnockOut": knock_out,
    "Spawn": spawn,
    "MoveFail_2": move_fail_2,
    "result_rankroll": result_rankroll,
    "KO_Hit1": lambda: ko_hit("E4"),
    "KO_Hit2": lambda: ko_hit("G4"),
    "KO_Hit3": lambda: ko_hit("B4"),
}

MUSIC = {"Music_Lobby": lobby_music, "Music_Game": game_music}


if __name__ == "__main__":
    out = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "assets", "sounds")
    os.makedirs(out, exist_ok=True)
    for table, rate in ((EFFECTS, RATE), (MUSIC, MUSIC_RATE)):
        for name, make in table.items():
            write_wav(os.path.join(out, name + ".wav"), make(), rate)
