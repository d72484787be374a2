/*
 * Holds four looping scores as note data and decides which one a scene plays. MusicPlayer passes a
 * scene name to ForScene and gets a track name back; MusicLibrary walks Names and renders a clip
 * from Score and Peak. The score builders share one shape: 32 beats as eight bars of four, one
 * chord row per bar, with entry 0 of the row for the bass and the rest for the upper parts. A new
 * track needs a constant, an entry in Names and an arm in Score, or MusicPlayer will wait for a
 * clip that is not made.
 */
using Platform.Audio;

namespace Game.Music;

/// <summary>
/// The game's music: a calm loop for the menus and a driving loop per kind of play scene, written as scores for
/// <see cref="MusicSequencer"/>, and which one each scene plays.
/// </summary>
internal static class MusicTracks
{
    public const string Menu = "menu", Drive = "drive", Flight = "flight", Bike = "bike";

    /// <summary>Every track, the menu's first (it is heard first).</summary>
    public static readonly string[] Names = [Menu, Drive, Flight, Bike];

    /// <summary>The track of a scene: the level, lift and city scenes drive, the flying and jet scenes fly, the bike
    /// courses ride; selection screens, menus and showrooms are calm.</summary>
    public static string ForScene(string scene)
    {
        // Matching is case-sensitive, so "level3" drives while "LevelSelection" falls through to
        // the menu track.
        if (scene is "Final" or "final" or "Demo" or "ShowroomTour" || scene.StartsWith("The City", StringComparison.Ordinal)
            || Numbered(scene, "level"))
            return Drive;
        if (scene is "Flying" or "FlightShowroom" || Numbered(scene, "JetMission")) return Flight;
        // The digit test keeps "HorseSelection" out: the character after "Horse" is an S, so that
        // screen gets the menu track and "Horse1" the bike one.
        if (Numbered(scene, "Horse")) return Bike;
        return Menu;
    }

    /// <summary>
    /// The length test comes first so that the character after the prefix exists; "level" alone
    /// gives false. One digit is enough, so "level12" passes on its 1.
    /// </summary>
    static bool Numbered(string scene, string prefix) =>
        scene.Length > prefix.Length && scene.StartsWith(prefix, StringComparison.Ordinal) && char.IsAsciiDigit(scene[prefix.Length]);

    /// <summary>The score of a track.</summary>
    public static MusicScore Score(string name) => name switch
    {
        Menu => MenuScore(),
        Drive => DriveScore(),
        Flight => FlightScore(),
        Bike => BikeScore(),
        _ => throw new ArgumentException($"no track named '{name}'", nameof(name)),
    };

    /// <summary>How loud each track is made (the driving ones sit under the engines).</summary>
    public static float Peak(string name) => name == Menu ? 0.5f : 0.4f;

    // chords as MIDI notes: the bass root, then the pad's voicing
    static readonly int[][] MenuChords =
    [
        [36, 64, 67, 71, 74], [33, 64, 67, 72], [41, 64, 69, 72, 76], [43, 62, 67, 71],
        [36, 64, 67, 71], [40, 64, 67, 71], [41, 65, 69, 72], [43, 62, 65, 67, 71],
    ];

    static MusicScore MenuScore()
    {
        var s = new MusicScore(Menu, 72f, 32);
        var pad = s.Part(MusicInstrument.Pad, 0.55f);
        var bass = s.Part(MusicInstrument.Bass, 0.5f);
        var bell = s.Part(MusicInstrument.Bell, 0.3f);
        for (int bar = 0; bar < 8; bar++)
        {
            var c = MenuChords[bar];
            // Starts at 1 because entry 0 belongs to the bass; the row's length sets the number of
            // voices, three or four here.
            for (int k = 1; k < c.Length; k++) pad.Add(bar * 4, 4, c[k], 0.8f);
            bass.Add(bar * 4, 3.5f, c[0], 0.9f);
            // The last half beat steps up seven semitones to the fifth and leads into the next
            // bar: 36, then 43 in bar 0.
            bass.Add(bar * 4 + 3.5f, 0.5f, c[0] + 7, 0.5f);
        }
        // a slow pentatonic line over the chords: beat, length, pitch
        ReadOnlySpan<(float, float, int)> line =
        [
            (0, 1.5f, 76), (1.5f, 1, 79), (2.5f, 1.5f, 81), (4, 2, 79), (6, 2, 76),
            (8, 1.5f, 77), (9.5f, 1, 76), (10.5f, 1.5f, 72), (12, 3, 74), (15, 1, 71),
            (16, 1.5f, 76), (17.5f, 1, 79), (18.5f, 1.5f, 84), (20, 2, 83), (22, 2, 79),
            (24, 1.5f, 81), (25.5f, 1, 77), (26.5f, 1.5f, 76), (28, 2, 74), (30, 2, 71),
        ];
        foreach (var (beat, beats, pitch) in line) bell.Add(beat, beats, pitch, 0.7f);
        return s;
    }

    static readonly int[][] DriveChords =
    [
        [45, 57, 60, 64], [41, 57, 60, 65], [36, 55, 60, 64], [43, 55, 59, 62],
        [45, 57, 60, 64], [41, 57, 60, 65], [43, 55, 59, 62], [40, 56, 59, 64],
    ];

    static MusicScore DriveScore()
    {
        var s = new MusicScore(Drive, 116f, 32);
        var pad = s.Part(MusicInstrument.Pad, 0.25f);
        var bass = s.Part(MusicInstrument.Bass, 0.65f);
        var lead = s.Part(MusicInstrument.Pluck, 0.35f);
        Drums(s, kickOn: [0, 1, 2, 3], snareOn: [1, 3], hatStep: 0.5f, kickLevel: 0.9f);
        ReadOnlySpan<int> arp = [0, 2, 1, 2, 0, 2, 1, 3];
        for (int bar = 0; bar < 8; bar++)
        {
            var c = DriveChords[bar];
            for (int k = 1; k < c.Length; k++) pad.Add(bar * 4, 4, c[k] + 12, 0.7f);
            // Eighth notes alternate the root and its octave, the root louder: 45, 57, 45, 57 in
            // bar 0. A length of 0.4 in a step of 0.5 leaves a short gap between notes.
            for (int e = 0; e < 8; e++)
                bass.Add(bar * 4 + e * 0.5f, 0.4f, c[0] + (e % 2 == 1 ? 12 : 0), e % 2 == 0 ? 1f : 0.6f);
            for (int e = 0; e < 8; e++)
            {
                // An arp value past the last voice becomes the first voice an octave up. In bar 0,
                // with voices 57, 60 and 64, value 3 gives 57 + 12 = 69, which the lead's own
                // octave lifts to 81.
                int tone = arp[e] < c.Length - 1 ? c[1 + arp[e]] : c[1] + 12;
                lead.Add(bar * 4 + e * 0.5f, 0.35f, tone + 12, e % 4 == 0 ? 1f : 0.65f);
            }
        }
        return s;
    }

    static readonly int[][] FlightChords =
    [
        [38, 62, 66, 69], [35, 62, 66, 71], [43, 62, 67, 71], [45, 61, 64, 69],
        [38, 62, 66, 69], [42, 61, 66, 69], [43, 62, 67, 71], [45, 61, 64, 67, 69],
    ];

    static MusicScore FlightScore()
    {
        var s = new MusicScore(Flight, 92f, 32);
        var pad = s.Part(MusicInstrument.Pad, 0.45f);
        var bass = s.Part(MusicInstrument.Bass, 0.5f);
        var bell = s.Part(MusicInstrument.Bell, 0.25f);
        Drums(s, kickOn: [0, 2], snareOn: [], hatStep: 1f, kickLevel: 0.6f);
        for (int bar = 0; bar < 8; bar++)
        {
            // The bell cycles through this row's voices by remainder. Bar 0 has three, so beat 3
            // returns to the first (74, 78, 81, 74); the last bar has four and plays each once.
            var c = FlightChords[bar];
            for (int k = 1; k < c.Length; k++) pad.Add(bar * 4, 4, c[k], 0.8f);
            bass.Add(bar * 4, 1.8f, c[0], 0.9f);
            bass.Add(bar * 4 + 2, 1.8f, c[0] + 12, 0.7f);
            // a rising arpeggio an octave up, one note a beat
            for (int q = 0; q < 4; q++) bell.Add(bar * 4 + q, 1, c[1 + q % (c.Length - 1)] + 12, q == 0 ? 0.9f : 0.6f);
        }
        return s;
    }

    static readonly int[][] BikeChords =
    [
        [40, 59, 64, 67], [36, 60, 64, 67], [38, 57, 62, 66], [35, 59, 63, 66],
        [40, 59, 64, 67], [36, 60, 64, 67], [38, 57, 62, 66], [38, 57, 62, 66],
    ];

    static MusicScore BikeScore()
    {
        var s = new MusicScore(Bike, 132f, 32);
        var bass = s.Part(MusicInstrument.Bass, 0.7f);
        var lead = s.Part(MusicInstrument.Pluck, 0.35f);
        Drums(s, kickOn: [0, 1, 2, 3, 3.5f], snareOn: [1, 3], hatStep: 0.25f, kickLevel: 1f);
        // syncopated stabs: eighths that land on 1, the and of 2, and 4
        ReadOnlySpan<int> stabs = [0, 3, 6];
        for (int bar = 0; bar < 8; bar++)
        {
            var c = BikeChords[bar];
            // The bass jumps an octave on eighths 3 and 7, beats 1.5 and 3.5; the first falls
            // together with the middle stab, the second with the extra kick.
            for (int e = 0; e < 8; e++)
                bass.Add(bar * 4 + e * 0.5f, 0.3f, c[0] + (e == 3 || e == 7 ? 12 : 0), e % 2 == 0 ? 1f : 0.7f);
            foreach (int e in stabs)
                for (int k = 1; k < c.Length; k++) lead.Add(bar * 4 + e * 0.5f, 0.4f, c[k] + 12, 0.6f);
        }
        return s;
    }

    /// <summary>
    /// Repeats a one-bar pattern over the whole score. The kick and snare lists hold beats counted
    /// from 0 within the bar, so 3.5 is its last eighth; an empty list leaves that part without
    /// notes.
    /// </summary>
    static void Drums(MusicScore s, float[] kickOn, float[] snareOn, float hatStep, float kickLevel)
    {
        var kick = s.Part(MusicInstrument.Kick, kickLevel);
        var snare = s.Part(MusicInstrument.Snare, 0.5f);
        var hat = s.Part(MusicInstrument.Hat, 0.35f);
        for (int bar = 0; bar < s.Beats / 4; bar++)
        {
            foreach (float b in kickOn) kick.Add(bar * 4 + b, 0.5f, 36);
            foreach (float b in snareOn) snare.Add(bar * 4 + b, 0.25f, 38);
            // Rounding keeps a quotient just under a whole number from losing a hat; steps of
            // 0.25, 0.5 and 1 give 16, 8 and 4.
            int steps = (int)MathF.Round(4f / hatStep);
            for (int h = 0; h < steps; h++)
            {
                // The accent test compares with exactly 0.5, which works because the steps in use
                // are exact in binary. With a step of 1 no hat is accented.
                float beat = h * hatStep;
                // the off-beats louder
                hat.Add(bar * 4 + beat, hatStep, 42, beat % 1f == 0.5f ? 1f : 0.55f);
            }
        }
    }
}
