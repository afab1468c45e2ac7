/*
 * Defines the one-shot effects as lists of synth layers and hands them out as Sound entries. All
 * yields them in turn; most go through Fx or FxRoom, which store the layers in a delegate that
 * calls Mastering.OneShot when the sound is rendered. Step, Wood, Shield and GuardSwing build
 * whole sounds from a few numbers, while Struck, Arpeggio, Gulp, Creak and Latch return layers to
 * be spread into a larger list. The level-up jingle alone takes another path, through SongRenderer
 * and Mastering.Finish. Seeds are written out by hand, so a builder that uses seed + 1 needs its
 * callers to leave that number free.
 */
using Lanternvale.SoundGen.Music;
using Lanternvale.SoundGen.Synth;
using static Lanternvale.SoundGen.Synth.FilterKind;
using static Lanternvale.SoundGen.Synth.Vowel;
using static Lanternvale.SoundGen.Synth.Wave;

namespace Lanternvale.SoundGen.Sounds;

/// <summary>
/// The one-shot effects. Each is a named set of layers; file names are the hero's sound fields in
/// lower_snake_case (grassFootStep is grass_foot_step.wav). The number after the name is the
/// suggested playback volume.
/// </summary>
public static class Effects
{
    /// <summary>
    /// An iterator: the layer lists are built while the caller enumerates, but samples are made
    /// only when a Sound's delegate runs. Names end up as file names, so each must be unique.
    /// Within one sound, layers without a Delay start together, and Delay values are seconds from
    /// the start of the sound.
    /// </summary>
    public static IEnumerable<Sound> All()
    {
        // Footsteps: every variant has its own pitch and seed so a run never repeats one sample.
        yield return Fx("grass_foot_step", 0.45,
            new() { Wave = Noise, Filter = BandPass, Cutoff = 3600, Q = 0.8, Hp = 1200, Crackle = 280, Grain = 0.003, Attack = 0.004, Decay = 0.14, Curve = 3, Seed = 11 },
            new() { Wave = Noise, Filter = LowPass, Cutoff = 500, Attack = 0.003, Decay = 0.06, Gain = 0.5, Seed = 12 },
            new() { Wave = Sine, Freq = 95, FreqEnd = 60, Decay = 0.06, Gain = 0.3 });
        // Step lets the thump and the dust cutoff fall to 0.45 of their start: here 120 to 54 Hz
        // and 1100 to 495 Hz. It uses seed and seed + 1, which is why the three calls are numbered
        // two apart.
        yield return Step("run_sound_1", thump: 120, dust: 1100, grit: 180, seed: 21);
        // The heaviest of the three: the lowest thump (104 falling to 46.8 Hz), the darkest dust
        // and the least grit.
        yield return Step("run_sound_2", thump: 104, dust: 950, grit: 150, seed: 23);
        // The lightest of the three: the highest thump (136 falling to 61.2 Hz), with brighter
        // dust and denser grit.
        yield return Step("run_sound_3", thump: 136, dust: 1300, grit: 210, seed: 25);
        // Wood derives two modes from body: 210 Hz sinks to 168, and a second, shorter one runs
        // from 472.5 to 430.5 Hz. The knock is only the centre of a noise band. Like Step it takes
        // two seeds, here 31 and 32.
        yield return Wood("wood_1", body: 210, knock: 850, seed: 31);
        // A larger-sounding board: body and knock both move down, so the hollow tone and the tap
        // on top of it keep their relation.
        yield return Wood("wood_2", body: 188, knock: 760, seed: 33);
        // The highest board, at 232 and 960 Hz; a further variant would have to start at seed 37
        // or later to keep its noise distinct.
        yield return Wood("wood_3", body: 232, knock: 960, seed: 35);
        // A 25 ms noise click gives the contact and a short falling tone the hardness of stone.
        // The crackle lasts longest, so loose grit is still heard after the step itself.
        yield return Fx("rock_sound", 0.5,
            new() { Wave = Noise, Filter = BandPass, Cutoff = 2600, Q = 1.5, Decay = 0.025, Gain = 0.9, Seed = 41 },
            new() { Wave = Sine, Freq = 340, FreqEnd = 210, Decay = 0.045, Gain = 0.5 },
            new() { Wave = Noise, Hp = 1800, Crackle = 220, Grain = 0.002, Decay = 0.09, Curve = 3, Gain = 0.5, Seed = 42 },
            new() { Wave = Noise, Filter = LowPass, Cutoff = 700, Decay = 0.05, Gain = 0.5, Seed = 43 });
        // Struck multiplies the pitch by each ratio, giving 620, 1711, 3348 and 5022 Hz here. Its
        // divisors grow with the index, so the decays go 0.3, 0.19, 0.14 and 0.11 s and the gains
        // shrink too. The ratios are not whole numbers, which is what makes the ring metallic
        // instead of a musical note.
        yield return Fx("metal_sound", 0.45,
            [.. Struck(620, [1, 2.76, 5.4, 8.1], decay: 0.3, gain: 0.35),
            new() { Wave = Noise, Filter = BandPass, Cutoff = 3000, Q = 2, Decay = 0.02, Gain = 0.7, Seed = 51 },
            new() { Wave = Sine, Freq = 140, FreqEnd = 80, Decay = 0.05, Gain = 0.5 }]);

        // The band of noise sweeps upwards, from 700 to 2600 Hz, for the rising body; the low sine
        // and the muffled noise are the push off the ground and are over well before the sweep.
        yield return Fx("jump_button", 0.55,
            new() { Wave = Noise, Filter = BandPass, Cutoff = 700, CutoffEnd = 2600, Q = 1.3, Attack = 0.02, Decay = 0.16, Curve = 3, Gain = 0.7, Seed = 61 },
            new() { Wave = Sine, Freq = 110, FreqEnd = 60, Decay = 0.06, Gain = 0.6 },
            new() { Wave = Noise, Filter = LowPass, Cutoff = 900, Decay = 0.04, Gain = 0.4, Seed = 62 });

        // Sword: a swept band of noise is the air, a narrow one above it the blade's whistle.
        yield return Fx("sword_swing_1", 0.6,
            new() { Wave = Noise, Filter = BandPass, Cutoff = 600, CutoffEnd = 3200, Q = 2.2, Attack = 0.06, Decay = 0.16, Curve = 3, Seed = 71 },
            new() { Wave = Noise, Filter = BandPass, Cutoff = 1800, CutoffEnd = 5200, Q = 4, Attack = 0.05, Decay = 0.12, Gain = 0.4, Seed = 72 });
        // The counterpart of the first swing: both bands sweep down instead of up, so alternating
        // swings sound like strokes in opposite directions. A very quiet steady 2600 Hz tone adds
        // the ring of the blade.
        yield return Fx("sword_swing_2", 0.6,
            new() { Wave = Noise, Filter = BandPass, Cutoff = 3600, CutoffEnd = 800, Q = 2, Attack = 0.05, Decay = 0.2, Curve = 3, Seed = 73 },
            new() { Wave = Noise, Filter = BandPass, Cutoff = 5000, CutoffEnd = 1600, Q = 4, Attack = 0.04, Decay = 0.15, Gain = 0.4, Seed = 74 },
            new() { Wave = Sine, Freq = 2600, Attack = 0.04, Decay = 0.2, Gain = 0.05 });

        // The hero hurt: the blow, then his grunt (the two play together).
        yield return Fx("hit_sound", 0.75,
            new() { Wave = Sine, Freq = 160, FreqEnd = 55, Decay = 0.16 },
            new() { Wave = Noise, Filter = LowPass, Cutoff = 2000, CutoffEnd = 400, Decay = 0.1, Gain = 0.8, Seed = 81 },
            new() { Wave = Noise, Filter = BandPass, Cutoff = 900, Q = 1.2, Decay = 0.05, Drive = 2, Gain = 0.5, Seed = 82 });
        // The grunt is a sawtooth falling from 200 to 145 Hz while its vowel moves from Uh to U;
        // pitch jitter roughens it and a short burst of noise adds breath. It carries no thud of
        // its own, as hit_sound supplies that.
        yield return Fx("hit_sound_2", 0.6,
            new() { Wave = Saw, Freq = 200, FreqEnd = 145, PitchJitter = 0.3, JitterRate = 20, Vowel = Uh, VowelEnd = U, Attack = 0.01, Decay = 0.22, Curve = 3, Seed = 83 },
            new() { Wave = Noise, Filter = BandPass, Cutoff = 1500, Q = 1, Attack = 0.005, Decay = 0.06, Gain = 0.25, Seed = 84 });

        // Shield: a clang of iron partials over a short wooden knock; three tunings take turns.
        yield return Shield("shield_hit_sound", 520, [1, 2.41, 3.88, 5.3], 91);
        // The lowest tuning: partials at 470, about 1208, 1927 and 2773 Hz. Both pitch and ratios
        // differ from the first shield sound, so the colour changes and not only the height.
        yield return Shield("shield_hit_sound_2", 470, [1, 2.57, 4.1, 5.9], 92);
        // The highest tuning, 585 Hz, with its partials closer together. The seeds 91 to 93 can be
        // consecutive because Shield has a single noise layer and uses no seed + 1.
        yield return Shield("shield_hit_sound_3", 585, [1, 2.32, 3.6, 5.05], 93);

        yield return FxRoom("coin_sound", 0.6, reverb: 0.2, room: 0.5, layers:
            [new() { Wave = Sine, Freq = 1976, Decay = 0.09, Gain = 0.6 },
            .. Struck(2637, [1, 2.0, 3.0], decay: 0.45, gain: 0.7, delay: 0.07),
            new() { Wave = Sine, Freq = 3100, Delay = 0.13, Decay = 0.15, Gain = 0.2 },
            new() { Wave = Noise, Hp = 5000, Decay = 0.01, Gain = 0.3, Seed = 95 }]);

        // Gaining a life: a rising, shimmering arpeggio over a soft swell.
        yield return FxRoom("health_audio", 0.65, reverb: 0.3, room: 0.6, layers:
            [.. Arpeggio(Triangle, [880, 1175, 1480, 1760], step: 0.06, decay: 0.4, gain: 0.5),
            new() { Wave = Sine, Freq = 587, Attack = 0.1, Decay = 0.4, Gain = 0.3, VibDepth = 0.2, VibRate = 6 }]);
        // SlideTime ends the octave slide from 520 to 1040 Hz at 0.06 s, just before the two
        // higher notes enter at 0.07 s. Changing one of these times without the other opens a gap
        // or blurs the step.
        yield return FxRoom("heart_pickup", 0.6, reverb: 0.2, room: 0.5, layers:
            [new() { Wave = Sine, Freq = 520, FreqEnd = 1040, SlideTime = 0.06, Decay = 0.12, Gain = 0.7 },
            new() { Wave = Triangle, Freq = 1568, Delay = 0.07, Decay = 0.3, Gain = 0.5 },
            new() { Wave = Sine, Freq = 2349, Delay = 0.07, Decay = 0.2, Gain = 0.3 }]);

        // Three gulps and a whispered "ah".
        yield return Fx("drinking_sound_effect", 0.6,
            [.. Gulp(0.00, 260, 101), .. Gulp(0.28, 240, 103), .. Gulp(0.56, 275, 105),
            new() { Wave = Noise, Vowel = A, VowelEnd = Eh, Delay = 0.85, Attack = 0.05, Decay = 0.3, Curve = 3, Gain = 0.35, Seed = 107 }]);
        // Two crunches, at 0 and 0.18 s, each a crackling band over a dull thud. The second is
        // shorter, darker and quieter, so it is heard as chewing on and not as a second bite. Both
        // of its layers carry the same Delay and have to move together.
        yield return Fx("bite_sound_effect", 0.6,
            new() { Wave = Noise, Filter = BandPass, Cutoff = 3000, Q = 0.7, Hp = 1500, Crackle = 900, Grain = 0.004, Decay = 0.16, Curve = 3, Seed = 111 },
            new() { Wave = Noise, Filter = LowPass, Cutoff = 600, Decay = 0.05, Gain = 0.6, Seed = 112 },
            new() { Wave = Noise, Filter = BandPass, Cutoff = 2400, Q = 0.8, Hp = 1200, Crackle = 700, Grain = 0.004, Delay = 0.18, Decay = 0.1, Gain = 0.6, Seed = 113 },
            new() { Wave = Noise, Filter = LowPass, Cutoff = 500, Delay = 0.18, Decay = 0.04, Gain = 0.4, Seed = 114 });

        // A strike cutting a projectile: crack, splinters, a ping off the blade.
        yield return Fx("arrow_crack", 0.65,
            new() { Wave = Noise, Hp = 2000, Decay = 0.012, Gain = 0.6, Seed = 121 },
            new() { Wave = Noise, Filter = BandPass, Cutoff = 1400, Q = 1.5, Crackle = 700, Grain = 0.003, Decay = 0.12, Curve = 3, Gain = 1.0, Seed = 122 },
            new() { Wave = Sine, Freq = 2400, FreqEnd = 700, Decay = 0.05, Gain = 0.35 },
            new() { Wave = Sine, Freq = 3100, Decay = 0.18, Gain = 0.25 });
        // The blow on a creature: a noise slap sweeping down, a body thump falling from 140 to 50
        // Hz, and driven low noise for weight. The faint 1900 Hz tone is a trace of the blade.
        yield return Fx("enemey_hit_sound", 0.75,
            new() { Wave = Noise, Filter = BandPass, Cutoff = 4000, CutoffEnd = 1200, Q = 1, Decay = 0.06, Gain = 0.9, Seed = 131 },
            new() { Wave = Sine, Freq = 140, FreqEnd = 50, Decay = 0.14 },
            new() { Wave = Noise, Filter = LowPass, Cutoff = 1500, Decay = 0.08, Drive = 3, Gain = 0.6, Seed = 132 },
            new() { Wave = Sine, Freq = 1900, Decay = 0.1, Gain = 0.1 });
        // Three layers of at most 40 ms: a falling blip, a noise tick and a soft 600 Hz body.
        yield return Fx("click_button", 0.5,
            new() { Wave = Sine, Freq = 1500, FreqEnd = 900, Decay = 0.025, Gain = 0.7 },
            new() { Wave = Noise, Filter = BandPass, Cutoff = 2500, Q = 2, Decay = 0.01, Gain = 0.5, Seed = 141 },
            new() { Wave = Sine, Freq = 600, Decay = 0.04, Gain = 0.3 });

        // The guard captain's voice: a buzzing source through vowel formants, strained by drive.
        yield return FxRoom("guard_shout", 0.8, reverb: 0.25, room: 0.6, layers:
            [new() { Wave = Noise, Vowel = Eh, Attack = 0.02, Decay = 0.07, Gain = 0.5, Seed = 151 },
            new() { Wave = Saw, Freq = 178, FreqEnd = 132, PitchJitter = 0.4, JitterRate = 16, Vowel = Eh, VowelEnd = I, Delay = 0.05, Attack = 0.03, Decay = 0.05, Sustain = 0.8, Hold = 0.22, Release = 0.15, Drive = 1.5, Seed = 152 },
            new() { Wave = Square, Duty = 0.3, Freq = 178, FreqEnd = 132, Vowel = Eh, VowelEnd = I, Delay = 0.05, Attack = 0.03, Decay = 0.05, Sustain = 0.8, Hold = 0.22, Release = 0.15, Gain = 0.3, Seed = 153 }]);
        // Built like the hero's grunt but set apart by its pitch: 132 falling to 95 Hz against his
        // 200 to 145. Stronger, faster pitch jitter and a Drive of 2 make it harsher.
        yield return Fx("guard_grunt", 0.75,
            new() { Wave = Saw, Freq = 132, FreqEnd = 95, PitchJitter = 0.6, JitterRate = 30, Vowel = Uh, VowelEnd = U, Attack = 0.008, Decay = 0.2, Curve = 3, Drive = 2, Seed = 161 },
            new() { Wave = Noise, Vowel = Uh, Attack = 0.005, Decay = 0.1, Gain = 0.3, Seed = 162 });
        // Saw, square and noise share their vowels and nearly the same envelope, so they fuse into
        // one voice; a change to Hold or Release in one belongs in all three. The fall of the
        // armour is timed separately, with the thump at 1.25 s and the ringing 20 ms behind it at
        // 1.27 s, so a longer cry means moving those delays as well.
        yield return FxRoom("guard_death", 0.8, reverb: 0.3, room: 0.7, layers:
            [new() { Wave = Saw, Freq = 185, FreqEnd = 80, PitchJitter = 0.5, JitterRate = 14, VibDepth = 0.6, VibRate = 6, VibDelay = 0.3, Vowel = A, VowelEnd = O, Attack = 0.03, Decay = 0.2, Sustain = 0.7, Hold = 0.6, Release = 0.5, Curve = 3, Drive = 1.5, Seed = 171 },
            new() { Wave = Square, Duty = 0.2, Freq = 185, FreqEnd = 80, Vowel = A, VowelEnd = O, Attack = 0.03, Decay = 0.2, Sustain = 0.7, Hold = 0.6, Release = 0.5, Curve = 3, Gain = 0.25, Seed = 172 },
            new() { Wave = Noise, Vowel = A, VowelEnd = O, Attack = 0.1, Decay = 0.3, Sustain = 0.5, Hold = 0.6, Release = 0.5, Gain = 0.25, Seed = 173 },
            // ...and his armour hits the ground.
            new() { Wave = Sine, Freq = 90, FreqEnd = 45, Delay = 1.25, Decay = 0.2, Gain = 0.7 },
            new() { Wave = Noise, Filter = LowPass, Cutoff = 500, Delay = 1.25, Decay = 0.15, Gain = 0.6, Seed = 174 },
            .. Struck(730, [1, 2.6, 4.3], decay: 0.25, gain: 0.15, delay: 1.27)]);
        // The three swings differ in direction and length: this one sweeps up, the next down, the
        // third up again and slower. Each takes two seeds, hence 181, 183 and 185.
        yield return GuardSwing("guard_swing_1", 400, 1800, 0.2, 181);
        // Here from is above to, which turns the sweep round: the main band falls from 1900 to 450
        // Hz and the whistle from 4180 to 630 Hz.
        yield return GuardSwing("guard_swing_2", 1900, 450, 0.22, 183);
        // The longest swing: the main band decays over 0.26 s and the whistle over 0.8 of that,
        // about 0.21 s.
        yield return GuardSwing("guard_swing_3", 500, 2200, 0.26, 185);
        // Heavier than the hero's shield: the partials start at 380 Hz instead of 470 or more,
        // ring for 0.25 s instead of 0.45 and are quieter, so the low knock and the band of noise
        // dominate.
        yield return FxRoom("guard_shield_block", 0.7, reverb: 0.12, room: 0.5, layers:
            [new() { Wave = Sine, Freq = 150, FreqEnd = 110, Decay = 0.15 },
            new() { Wave = Noise, Filter = BandPass, Cutoff = 1100, Q = 2, Decay = 0.05, Gain = 0.8, Seed = 191 },
            .. Struck(380, [1, 2.7, 4.4], decay: 0.25, gain: 0.3),
            new() { Wave = Noise, Hp = 3000, Decay = 0.01, Gain = 0.5, Seed = 192 }]);

        // A chest: hinge creak, the lid falls back, a sparkle of what is inside.
        yield return FxRoom("chest_open", 0.7, reverb: 0.3, room: 0.5, layers:
            [.. Creak(0, 70, 95, 0.35, 1400, 201),
            new() { Wave = Sine, Freq = 130, FreqEnd = 80, Delay = 0.5, Decay = 0.12, Gain = 0.8 },
            new() { Wave = Noise, Filter = LowPass, Cutoff = 700, Delay = 0.5, Decay = 0.08, Gain = 0.6, Seed = 203 },
            .. Arpeggio(Sine, [1568, 1976, 2349, 3136], step: 0.08, decay: 0.5, gain: 0.25, start: 0.6)]);
        // The order tells the story: the latch clicks at 0, the hinge starts at 0.08 s, and a soft
        // swell of air follows. Creak layers two jittered sawtooths, the second at twice the pitch
        // (110 to 150 Hz here) and a higher resonance, and takes seeds 213 and 214.
        yield return FxRoom("door_open", 0.65, reverb: 0.2, room: 0.5, layers:
            [.. Latch(0, 211),
            .. Creak(0.08, 55, 75, 0.45, 1100, 213),
            new() { Wave = Noise, Filter = LowPass, Cutoff = 600, Delay = 0.1, Attack = 0.2, Decay = 0.4, Gain = 0.2, Seed = 215 }]);
        // The reverse of opening: a swell of air first, then the thud at 0.15 s, then the latch at
        // 0.21 s. The three layers of the thud share their Delay; the latch must stay later than
        // it, or the door would seem to lock before it shuts.
        yield return FxRoom("door_close", 0.7, reverb: 0.3, room: 0.6, layers:
            [new() { Wave = Noise, Filter = LowPass, Cutoff = 500, CutoffEnd = 900, Attack = 0.12, Decay = 0.1, Gain = 0.3, Seed = 221 },
            new() { Wave = Sine, Freq = 95, FreqEnd = 45, Delay = 0.15, Decay = 0.25 },
            new() { Wave = Noise, Filter = LowPass, Cutoff = 900, CutoffEnd = 300, Delay = 0.15, Decay = 0.15, Gain = 0.8, Seed = 222 },
            new() { Wave = Noise, Filter = BandPass, Cutoff = 600, Q = 3, Crackle = 120, Delay = 0.15, Decay = 0.1, Gain = 0.4, Seed = 223 },
            .. Latch(0.21, 225)]);

        // Thunder: a crack of crackling noise, then a long rolling low rumble.
        yield return FxRoom("thunder", 1.0, reverb: 0.35, room: 0.9, layers:
            [new() { Wave = Noise, Hp = 300, Crackle = 900, Grain = 0.003, Attack = 0.005, Decay = 0.35, Curve = 4, Drive = 1.5, Gain = 0.6, Seed = 231 },
            new() { Wave = Noise, Filter = BandPass, Cutoff = 1200, CutoffEnd = 300, Q = 0.7, Attack = 0.003, Decay = 0.5, Gain = 0.6, Seed = 232 },
            new() { Wave = Noise, Filter = LowPass, Cutoff = 180, CutoffEnd = 70, Q = 1, Delay = 0.05, Attack = 0.08, Decay = 0.6, Sustain = 0.7, Hold = 1.2, Release = 2.0, Curve = 3, AmpJitter = 0.8, JitterRate = 4, Gain = 9, Seed = 233 },
            new() { Wave = Noise, Filter = LowPass, Cutoff = 400, CutoffEnd = 120, Crackle = 40, Grain = 0.05, Delay = 0.3, Attack = 0.2, Decay = 1.2, Sustain = 0.4, Hold = 0.8, Release = 1.5, Gain = 4, Seed = 234 }]);

        // Menus.
        yield return Fx("ui_click", 0.5,
            new() { Wave = Sine, Freq = 2000, FreqEnd = 1400, Decay = 0.03, Gain = 0.6 },
            new() { Wave = Noise, Hp = 4000, Decay = 0.006, Gain = 0.4, Seed = 241 },
            new() { Wave = Triangle, Freq = 1000, Decay = 0.04, Gain = 0.3 });
        // Falls by a fourth, from 880 to 660 Hz, with the second note starting as the 0.07 s decay
        // of the first runs out. The falling step marks going back, against the rising one in
        // ui_confirm.
        yield return Fx("ui_back", 0.5,
            new() { Wave = Triangle, Freq = 880, Decay = 0.07, Gain = 0.6 },
            new() { Wave = Triangle, Freq = 660, Delay = 0.07, Decay = 0.12, Gain = 0.6 },
            new() { Wave = Sine, Freq = 1320, Decay = 0.05, Gain = 0.15 },
            new() { Wave = Noise, Hp = 4000, Decay = 0.005, Gain = 0.3, Seed = 243 });
        // Rises by about a fifth, from 784 to 1175 Hz. The 2350 Hz sine is the octave of the
        // second note and shares its Delay, so the two are heard as one brighter tone.
        yield return FxRoom("ui_confirm", 0.55, reverb: 0.15, room: 0.4, layers:
            [new() { Wave = Triangle, Freq = 784, Decay = 0.08, Gain = 0.6 },
            new() { Wave = Triangle, Freq = 1175, Delay = 0.07, Decay = 0.22, Gain = 0.6 },
            new() { Wave = Sine, Freq = 2350, Delay = 0.07, Decay = 0.15, Gain = 0.2 },
            new() { Wave = Noise, Hp = 4000, Decay = 0.005, Gain = 0.3, Seed = 245 }]);

        // A heartbeat for low health (the accessibility page's colour kept): two soft low thumps, lub-dub.
        yield return Fx("heartbeat", 0.55,
            new() { Wave = Sine, Freq = 72, FreqEnd = 48, Decay = 0.11, Curve = 2, Gain = 0.9 },
            new() { Wave = Noise, Filter = LowPass, Cutoff = 300, Decay = 0.05, Gain = 0.25, Seed = 251 },
            new() { Wave = Sine, Freq = 64, FreqEnd = 42, Delay = 0.24, Decay = 0.13, Curve = 2, Gain = 0.7 },
            new() { Wave = Noise, Filter = LowPass, Cutoff = 260, Delay = 0.24, Decay = 0.05, Gain = 0.2, Seed = 252 });

        // The level-up jingle is a tiny song, played by the same band as the music.
        yield return new Sound("level_up", "sfx", 0.8, false, Mastering.EffectRate,
            () => Mastering.Finish(SongRenderer.Render(SongRenderer.Load("level_up.song"), Mastering.EffectRate)));
    }

    /// <summary>
    /// The dry form of FxRoom: reverb is 0, and 0.5 merely fills the room argument. params lets
    /// callers list layers directly or pass one array made with spreads.
    /// </summary>
    private static Sound Fx(string name, double volume, params Layer[] layers) => FxRoom(name, volume, 0, 0.5, layers);

    /// <summary>
    /// Volume, reverb and room are neighbouring doubles, so swapped arguments would still compile;
    /// the calls in this class name reverb and room for that reason. The delegate keeps the layer
    /// array itself, which therefore must not be changed afterwards.
    /// </summary>
    private static Sound FxRoom(string name, double volume, double reverb, double room, Layer[] layers) =>
        new(name, "sfx", volume, false, Mastering.EffectRate, () => Mastering.OneShot(layers, reverb, room));

    // Building blocks shared by several sounds.

    /// <summary>Ground and dirt: a low thump, a puff of dust, a little grit.</summary>
    private static Sound Step(string name, double thump, double dust, double grit, int seed) => Fx(name, 0.45,
        new() { Wave = Sine, Freq = thump, FreqEnd = thump * 0.45, Attack = 0.001, Decay = 0.07 },
        new() { Wave = Noise, Filter = LowPass, Cutoff = dust, CutoffEnd = dust * 0.45, Attack = 0.001, Decay = 0.08, Gain = 0.7, Seed = seed },
        new() { Wave = Noise, Filter = BandPass, Cutoff = 2400, Q = 1, Crackle = grit, Grain = 0.003, Decay = 0.07, Gain = 0.35, Seed = seed + 1 });

    /// <summary>Boards: a hollow body mode, a second mode and a resonant knock.</summary>
    private static Sound Wood(string name, double body, double knock, int seed) => Fx(name, 0.5,
        new() { Wave = Sine, Freq = body, FreqEnd = body * 0.8, Decay = 0.11, Gain = 0.8 },
        new() { Wave = Sine, Freq = body * 2.25, FreqEnd = body * 2.05, Decay = 0.05, Gain = 0.3 },
        new() { Wave = Noise, Filter = BandPass, Cutoff = knock, Q = 3, Decay = 0.06, Gain = 0.8, Seed = seed },
        new() { Wave = Noise, Filter = LowPass, Cutoff = 400, Decay = 0.04, Gain = 0.5, Seed = seed + 1 });

    /// <summary>
    /// The strike is a 15 ms burst of noise, the iron comes from Struck and the wood from a sine
    /// falling from 180 to 120 Hz. Only pitch, ratios and noise seed vary, so the three shields
    /// keep the same weight and length.
    /// </summary>
    private static Sound Shield(string name, double pitch, double[] ratios, int seed) =>
        FxRoom(name, 0.7, reverb: 0.15, room: 0.5, layers:
            [new() { Wave = Noise, Filter = BandPass, Cutoff = 3200, Q = 1, Decay = 0.015, Seed = seed },
            .. Struck(pitch, ratios, decay: 0.45, gain: 0.5),
            new() { Wave = Sine, Freq = 180, FreqEnd = 120, Decay = 0.08, Gain = 0.5 }]);

    /// <summary>
    /// The second, narrower band is the whistle above the air. Its start is scaled by 2.2 and its
    /// end by 1.4, so a sweep from 400 to 1800 Hz gets a whistle from 880 to 2520 Hz, and the two
    /// bands draw closer in ratio on the way.
    /// </summary>
    private static Sound GuardSwing(string name, double from, double to, double length, int seed) => Fx(name, 0.65,
        new() { Wave = Noise, Filter = BandPass, Cutoff = from, CutoffEnd = to, Q = 2, Attack = 0.08, Decay = length, Curve = 3, Seed = seed },
        new() { Wave = Noise, Filter = BandPass, Cutoff = from * 2.2, CutoffEnd = to * 1.4, Q = 5, Attack = 0.07, Decay = length * 0.8, Gain = 0.35, Seed = seed + 1 });

    /// <summary>Struck metal or glass: sine partials at the given ratios, higher ones dying sooner.</summary>
    private static IEnumerable<Layer> Struck(double pitch, double[] ratios, double decay, double gain, double delay = 0) =>
        ratios.Select((r, i) => new Layer
        {
            Wave = Sine, Freq = pitch * r, Attack = 0.001, Delay = delay,
            Decay = decay / (1 + 0.6 * i), Gain = gain / (1 + 0.5 * i),
        });

    /// <summary>
    /// Note i begins at start + step * i; the chest's four notes enter at 0.6, 0.68, 0.76 and 0.84
    /// s. Decay is not tied to step, so with the longer decays used here the notes overlap into a
    /// chord. As with Struck, the sequence is lazy and is consumed when a caller spreads it.
    /// </summary>
    private static IEnumerable<Layer> Arpeggio(Wave wave, double[] pitches, double step, double decay, double gain, double start = 0) =>
        pitches.Select((p, i) => new Layer
        {
            Wave = wave, Freq = p, Delay = start + step * i, Attack = 0.003, Decay = decay,
            Gain = gain, VibDepth = 0.1, VibRate = 7,
        });

    /// <summary>One swallow: a falling bloop and the liquid behind it.</summary>
    private static IEnumerable<Layer> Gulp(double at, double pitch, int seed) =>
    [
        new() { Wave = Sine, Freq = pitch, FreqEnd = pitch * 0.55, Delay = at, Attack = 0.01, Decay = 0.09, Gain = 0.7 },
        new() { Wave = Noise, Filter = LowPass, Cutoff = 500, CutoffEnd = 250, Q = 4, Delay = at, Attack = 0.005, Decay = 0.07, Gain = 0.5, Seed = seed },
        new() { Wave = Sine, Freq = pitch * 1.8, FreqEnd = pitch * 2.7, Delay = at + 0.06, Decay = 0.04, Gain = 0.25, Seed = seed + 1 },
    ];

    /// <summary>A hinge: a slow, uneven pulse train through a resonance, stick-slip wobble in pitch and level.</summary>
    private static IEnumerable<Layer> Creak(double at, double from, double to, double length, double resonance, int seed) =>
    [
        new() { Wave = Saw, Freq = from, FreqEnd = to, PitchJitter = 2.5, AmpJitter = 0.6, JitterRate = 22, Filter = BandPass, Cutoff = resonance, Q = 3, Delay = at, Attack = 0.05, Decay = 0.05, Sustain = 0.8, Hold = length, Release = 0.12, Gain = 0.6, Seed = seed },
        new() { Wave = Saw, Freq = from * 2, FreqEnd = to * 2, PitchJitter = 2.5, AmpJitter = 0.6, JitterRate = 25, Filter = BandPass, Cutoff = resonance * 1.9, Q = 5, Delay = at, Attack = 0.05, Decay = 0.05, Sustain = 0.8, Hold = length, Release = 0.12, Gain = 0.25, Seed = seed + 1 },
    ];

    /// <summary>
    /// A 12 ms noise click with a 2300 Hz ping that outlasts it, both starting at the given time.
    /// Only the noise layer takes the seed, so a latch uses one number where Creak uses two.
    /// </summary>
    private static IEnumerable<Layer> Latch(double at, int seed) =>
    [
        new() { Wave = Noise, Filter = BandPass, Cutoff = 3100, Q = 3, Delay = at, Decay = 0.012, Gain = 0.7, Seed = seed },
        new() { Wave = Sine, Freq = 2300, Delay = at, Decay = 0.028, Gain = 0.3 },
    ];
}
