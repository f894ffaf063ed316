#!/usr/bin/env python3
"""Synthesises every clip the client plays by name (the SoundConstanceId table) into assets/sounds/.

  python3 tools/make_client_sounds.py            # all clips
  python3 tools/make_client_sounds.py --names    # print the clip names

Uses the synthesis helpers of make_sounds.py; each clip gets a short recipe fitting its name. Deterministic.
"""
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import make_sounds as s  # noqa: E402

hz, tone, noise, mix, seq, notes, silence = s.hz, s.tone, s.noise, s.mix, s.seq, s.notes, s.silence


def bubbles():
    return mix(*[silence(i * 0.07) + tone(hz(5 + 4 * i), 0.06, "sine", 0.4, 0.002, sweep=0.9) for i in range(4)])


def metal_lock(seed, pitch):
    return seq(mix(noise(0.03, 0.5, seed=seed), tone(pitch, 0.05, "square", 0.25, 0.001)),
               silence(0.04),
               mix(noise(0.05, 0.6, seed=seed + 1, smooth=0.3), tone(pitch * 0.7, 0.09, "square", 0.3, 0.001)))


def chest_open():
    creak = mix(tone(110, 0.35, "triangle", 0.35, 0.03, sweep=0.6), noise(0.35, 0.15, seed=21, smooth=0.85))
    sparkle = notes([hz(12), hz(16), hz(19), hz(24)], 0.06, 0.25, wave_kind="sine", vol=0.3)
    return seq(creak, sparkle)


def fanfare(steps, vol=0.4):
    return mix(notes([hz(x) for x in steps], 0.11, 0.3, wave_kind="triangle", vol=vol),
               silence(0.11 * (len(steps) - 1)) + tone(hz(steps[-1] - 12), 0.5, "sine", 0.25, 0.01))


RECIPES = {
    "BackgroundMusic": s.bgm,
    "Bubbles": bubbles,
    "ChieuTuong_59eda0ff076b0": lambda: notes([hz(14), hz(14), hz(19)], 0.1, 0.12, wave_kind="square", vol=0.3),
    "Coin_5c4c74deb4f26": s.RECIPES["coin"],
    "CoolDown_597a1c128b2d6": lambda: tone(hz(10), 0.08, "square", 0.3, 0.002),
    "EndTurn_5a7d656998356": s.RECIPES["move"],
    "Gem_5f634663a2c87": lambda: notes([hz(19), hz(24), hz(28)], 0.05, 0.2, wave_kind="sine", vol=0.35),
    "IAP_5970acd597a33": lambda: seq(s.RECIPES["coin"](), notes([hz(12), hz(16), hz(19)], 0.08, 0.2, wave_kind="sine", vol=0.4)),
    "JoinRoom_59caf5ea85aff": lambda: notes([hz(0), hz(4), hz(7)], 0.07, 0.16, wave_kind="sine", vol=0.45),
    "Kill_59c628f1dce84": s.RECIPES["capture"],
    "LoseGame_5a0e89f1c58a0": s.RECIPES["lose"],
    "MagicClick": lambda: mix(tone(900, 0.09, "sine", 0.4, 0.001, sweep=1.2), noise(0.02, 0.15, seed=7)),
    "Metal-Lock-02": lambda: metal_lock(31, 1400),
    "Metal-Lock-03": lambda: metal_lock(41, 1100),
    "Mouth-Pop-Short": lambda: tone(420, 0.06, "sine", 0.6, 0.001, sweep=1.5),
    "Notification-05": s.RECIPES["notify"],
    "Paper_Grab_LongDuration_01": lambda: noise(0.6, 0.35, seed=51, smooth=0.7),
    "Pop-Cap-Double": lambda: seq(tone(500, 0.05, "sine", 0.6, 0.001, sweep=1.2), silence(0.06), tone(620, 0.05, "sine", 0.6, 0.001, sweep=1.2)),
    "StartGame_5ab9ae59988b8": lambda: fanfare([0, 4, 7, 12]),
    "TakeScreenShot_596dfbe16b335": lambda: seq(noise(0.04, 0.6, seed=61), silence(0.05), noise(0.08, 0.5, seed=62, smooth=0.4)),
    "Tap-01": s.RECIPES["tick"],
    "Tap-02": s.RECIPES["click"],
    "Tick-Tock": lambda: seq(tone(1800, 0.03, "sine", 0.5, 0.001), silence(0.22), tone(1300, 0.03, "sine", 0.5, 0.001)),
    "WinGame_5a3ddb4b00268": s.RECIPES["win"],
    "WoodChest_Open_02": chest_open,
    "Toaster-Oven-Timer": lambda: mix(tone(hz(15), 0.8, "sine", 0.4, 0.002), tone(hz(27), 0.5, "sine", 0.15, 0.002)),
    "OtherPlayerJoinGame": lambda: notes([hz(7), hz(4), hz(12)], 0.08, 0.18, wave_kind="triangle", vol=0.4),
    "RankUp_5a62f8467cbe2": lambda: fanfare([0, 4, 7, 12, 16, 19]),
}


def main(argv):
    if argv[:1] == ["--names"]:
        print("\n".join(RECIPES))
        return
    os.makedirs(s.OUT, exist_ok=True)
    for name, recipe in RECIPES.items():
        path = os.path.join(s.OUT, name + ".wav")
        s.write_wav(path, recipe())
        print(path)


if __name__ == "__main__":
    main(sys.argv[1:])
