/*
 * Synthesises the game's sounds once, in the constructor, and exposes the finished clips as
 * properties and as the named list All. Each clip gets its own SoundBuilder: the calls mix in
 * parts by start and duration in seconds, then Build scales the mix to a peak and names it. Simple
 * sounds are chained in the constructor, while those that need a loop or a variant number have a
 * private method.
 */
using Quorrel.Engine;
using static Quorrel.Game.Art.Sound.Notes;

namespace Quorrel.Game.Art.Sound;

/// <summary>The game's sound effects, synthesised at 44.1 kHz mono.</summary>
public sealed class GameSounds
{
    public const int PawnStepVariants = 4;

    public GameSounds()
    {
        DiceRoll = Rattle();
        PawnSteps = Enumerable.Range(0, PawnStepVariants).Select(Step).ToArray();
        // A falling sweep with a hiss, then a low thud at 0.3 s that ends exactly with the 0.55 s
        // clip.
        Capture = new SoundBuilder(0.55f, 3)
            .Tone(0, 0.35f, 900, 160, 0.7f, Waveform.Triangle, decay: 4)
            .Noise(0, 0.3f, 0.35f, 0.25f, 0.02f, 9)
            .Tone(0.3f, 0.25f, 140, 90, 0.8f, decay: 14)
            .Build("Capture");
        Home = new SoundBuilder(0.8f)
            .Tone(0.00f, 0.3f, C5, C5, 0.5f, decay: 9).Tone(0.08f, 0.3f, E5, E5, 0.5f, decay: 9)
            .Tone(0.16f, 0.3f, G5, G5, 0.5f, decay: 9).Tone(0.24f, 0.55f, C6, C6, 0.6f, decay: 5)
            .Tone(0.24f, 0.55f, C6 * 2, C6 * 2, 0.12f, decay: 8)
            .Build("Home");
        Win = Fanfare();
        MyTurn = new SoundBuilder(0.5f)
            .Tone(0, 0.25f, E5, E5, 0.5f, decay: 10).Tone(0, 0.25f, E6, E6, 0.1f, decay: 14)
            .Tone(0.11f, 0.38f, A5, A5, 0.55f, decay: 7).Tone(0.11f, 0.38f, A5 * 2, A5 * 2, 0.1f, decay: 12)
            .Build("MyTurn");
        // One low note at peak 0.6, below Build's default of 0.85, keeps this less prominent than
        // MyTurn.
        OpponentTurn = new SoundBuilder(0.3f)
            .Tone(0, 0.28f, A4, A4, 0.5f, Waveform.Triangle, decay: 13)
            .Build("OpponentTurn", 0.6f);
        TimeWarning = Ticks();
        // Both notes glide upwards here, while PlayerLeft glides downwards, so the two can be told
        // apart by ear.
        PlayerJoined = new SoundBuilder(0.35f)
            .Tone(0, 0.15f, G4, C5, 0.5f, decay: 12).Tone(0.12f, 0.22f, C5, G5, 0.55f, decay: 10)
            .Build("PlayerJoined");
        PlayerLeft = new SoundBuilder(0.4f)
            .Tone(0, 0.16f, G5, E5, 0.5f, Waveform.Triangle, decay: 12).Tone(0.14f, 0.25f, C5, G4, 0.55f, Waveform.Triangle, decay: 9)
            .Build("PlayerLeft");
        ButtonClick = new SoundBuilder(0.07f, 5)
            .Tone(0, 0.06f, 1400, 700, 0.6f, decay: 60).Noise(0, 0.02f, 0.2f, 0.8f, 0.001f, 200)
            .Build("ButtonClick", 0.6f);
        Coins = CoinPings();
        // Must stay last, because it reads the properties set above. Pawn steps are numbered from
        // 1 here, matching the clip names made in Step.
        All =
        [
            ("DiceRoll", DiceRoll), .. PawnSteps.Select((s, i) => ($"PawnStep{i + 1}", s)), ("Capture", Capture), ("Home", Home),
            ("Win", Win), ("MyTurn", MyTurn), ("OpponentTurn", OpponentTurn), ("TimeWarning", TimeWarning),
            ("PlayerJoined", PlayerJoined), ("PlayerLeft", PlayerLeft), ("ButtonClick", ButtonClick), ("Coins", Coins),
        ];
    }

    public SoundClip DiceRoll { get; }
    /// <summary>Step sounds a moving pawn plays in turn, one per square.</summary>
    public IReadOnlyList<SoundClip> PawnSteps { get; }
    public SoundClip Capture { get; }
    public SoundClip Home { get; }
    public SoundClip Win { get; }
    public SoundClip MyTurn { get; }
    public SoundClip OpponentTurn { get; }
    /// <summary>The low-time warning: about two seconds of quickening ticks, stopped when the turn moves on.</summary>
    public SoundClip TimeWarning { get; }
    public SoundClip PlayerJoined { get; }
    public SoundClip PlayerLeft { get; }
    public SoundClip ButtonClick { get; }
    public SoundClip Coins { get; }
    public IReadOnlyList<(string Name, SoundClip Sound)> All { get; }

    // Dice knocking in a cup: clicks that come quickly at first and spread out as the dice settles.
    private static SoundClip Rattle()
    {
        var sound = new SoundBuilder(0.7f, 11);
        var t = 0f;
        for (var hit = 0; hit < 11; hit++)
        {
            // Pitches, gaps and noise draw on the same seeded generator, so adding or reordering
            // calls changes every later hit.
            var pitch = sound.NextRandom(900, 1700);
            sound.Noise(t, 0.05f, 0.5f, 0.6f, 0.001f, 90).Tone(t, 0.05f, pitch, pitch * 0.8f, 0.35f, Waveform.Triangle, 0.001f, 70);
            // The gap grows from 0.03 s to 0.09 s, plus up to 0.02 s of jitter. The last hit
            // therefore starts between 0.57 s and 0.77 s, and the builder drops whatever runs past
            // the 0.7 s end.
            t += 0.03f + hit * 0.006f + sound.NextRandom(0f, 0.02f);
        }
        return sound.Build("DiceRoll");
    }

    private static SoundClip Step(int variant)
    {
        // Variants 0 to 3 start at 520, 575, 630 and 685 Hz, and the seed varies too, so
        // successive steps don't sound identical.
        var pitch = 520f + variant * 55f;
        return new SoundBuilder(0.12f, 20 + variant)
            .Tone(0, 0.11f, pitch, pitch * 0.6f, 0.7f, decay: 38)
            .Noise(0, 0.02f, 0.25f, 0.7f, 0.001f, 160)
            .Build($"PawnStep{variant + 1}", 0.7f);
    }

    private static SoundClip Fanfare()
    {
        var sound = new SoundBuilder(2.0f);
        float[] run = [G4, C5, E5, G5];
        for (var i = 0; i < run.Length; i++)
            sound.Tone(i * 0.13f, 0.2f, run[i], run[i], 0.5f, Waveform.Saw, 0.01f, 6, 5);
        // Chord shares its volume among the notes, 0.225 each for these four. It enters at 0.55 s,
        // just before the last run note ends at 0.59 s, so no silence falls between them.
        sound.Chord(0.55f, 1.4f, 0.9f, Waveform.Saw, 1.8f, C5, E5, G5, C6)
            .Chord(0.55f, 1.4f, 0.35f, Waveform.Sine, 1.5f, C4, G4)
            .Tone(0.55f, 1.2f, C6 * 2, C6 * 2, 0.06f, decay: 3);
        return sound.Build("Win");
    }

    private static SoundClip Ticks()
    {
        var sound = new SoundBuilder(2.0f, 30);
        var t = 0f;
        // Stopping at 1.95 s leaves room for a whole 0.05 s tick before the clip ends.
        for (var tick = 0; t < 1.95f; tick++)
        {
            var hz = tick % 2 == 0 ? 1850f : 1450f;
            sound.Tone(t, 0.05f, hz, hz, 0.6f, Waveform.Square, 0.001f, 70);
            // Gaps shrink from 0.3 s by 0.02 s a tick, giving nine ticks with the last at 1.84 s.
            // The 0.12 s floor would only matter in a longer clip, where it keeps t advancing.
            t += MathF.Max(0.12f, 0.3f - tick * 0.02f);
        }
        return sound.Build("TimeWarning", 0.6f);
    }

    private static SoundClip CoinPings()
    {
        var sound = new SoundBuilder(0.9f, 40);
        for (var i = 0; i < 5; i++)
        {
            var at = i * 0.09f;
            var hz = sound.NextRandom(1900, 2500);
            // The partial at 1.5 times the pitch is quieter and fades faster, so each ping starts
            // bright and then mellows.
            sound.Tone(at, 0.4f, hz, hz, 0.4f, decay: 11).Tone(at, 0.4f, hz * 1.5f, hz * 1.5f, 0.2f, decay: 15);
        }
        return sound.Build("Coins");
    }
}
