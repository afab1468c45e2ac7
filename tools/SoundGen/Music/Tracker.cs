/*
 * Reads songs written as text and renders them to mono audio samples. Song.Parse goes through the
 * text line by line, filling channels, patterns of steps and a play order, and Validate then
 * checks the finished song. SongRenderer.Render joins the ordered patterns into one run of steps
 * per channel, turns those into timed note events, plays each through its channel's instrument,
 * and mixes the channels with reverb. Line order matters in the text: bar length and channels come
 * before the pattern lines that use them, and patterns come before the order line that names them.
 */
using System.Globalization;
using Lanternvale.SoundGen.Synth;

namespace Lanternvale.SoundGen.Music;

/// <summary>
/// Reads a song written as tracker-like text: one line of steps per channel, bars split by '|'.
/// Tokens: a note (C4, F#5, Bb3), a chord (D3+F#3+A3), a kit hit (k, s, h, t, w, c; k+h together),
/// '.' silence, '-' hold the previous note one more step, TOKEN*N repeats, and a trailing
/// '!' (accent) or '?' (soft) on a note or hit. ';' starts a comment.
/// </summary>
public sealed class Song
{
    public string Title { get; private set; } = "";
    public double Tempo { get; private set; } = 100;
    public int StepsPerBeat { get; private set; } = 2;
    public int StepsPerBar { get; private set; } = 8;
    /// <summary>
    /// Fraction of a step by which an off-beat step is delayed, so 0.1 means a tenth of a step.
    /// </summary>
    public double Swing { get; private set; }
    /// <summary>
    /// Scale, in seconds, of the random shift given to each note's start.
    /// </summary>
    public double Humanize { get; private set; }
    public double ReverbWet { get; private set; }
    public double ReverbRoom { get; private set; } = 0.6;
    public bool Loop { get; private set; } = true;
    public List<Channel> Channels { get; } = [];
    /// <summary>
    /// Pattern name to channel name to steps. A channel missing from a pattern is silent for that
    /// pattern's length.
    /// </summary>
    public Dictionary<string, Dictionary<string, List<Step>>> Patterns { get; } = [];
    public List<string> Order { get; } = [];

    /// <summary>
    /// At the defaults, 60 / 100 / 2 gives 0.3 s a step.
    /// </summary>
    public double StepSeconds => 60.0 / Tempo / StepsPerBeat;

    /// <summary>
    /// Send is multiplied by Gain before it feeds the reverb, so turning a channel down also turns
    /// down its reverb.
    /// </summary>
    public sealed record Channel(string Name, string Instrument, double Gain, double Send);

    /// <summary>One step of one channel: silence, a hold, or new pitches/hits.</summary>
    public sealed record Step(bool Hold, string[] Hits, double Velocity)
    {
        /// <summary>
        /// A hold has no hits either, so the Hold flag is what tells it from silence.
        /// </summary>
        public bool IsRest => !Hold && Hits.Length == 0;
    }

    public static Song Parse(string text, string source)
    {
        var song = new Song();
        string? pattern = null;
        var seenInPattern = new HashSet<string>();
        int lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            // The comment is cut before trimming, so a ';' ends the line even inside a title.
            // Trimming also drops the '\r' of Windows line endings.
            var line = raw.Split(';')[0].Trim();
            if (line.Length == 0) continue;
            string Where() => $"{source}:{lineNo}";
            try
            {
                var words = line.Split((char[])[' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
                int colon = line.IndexOf(':');
                // Only a colon before the first space marks a channel line, so "title Part: two"
                // still reaches the keyword switch.
                if (colon > 0 && !line[..colon].Contains(' '))
                {
                    if (pattern == null) throw new FormatException("channel line outside a pattern");
                    var name = line[..colon];
                    if (song.Channels.All(c => c.Name != name)) throw new FormatException($"unknown channel '{name}'");
                    // Bars are checked against the StepsPerBar in force at this point, not one set
                    // further down.
                    var steps = song.ParseSteps(line[(colon + 1)..]);
                    var channels = song.Patterns[pattern];
                    // A derived pattern replaces a channel it names; further lines of it continue it.
                    if (seenInPattern.Add(name)) channels[name] = steps;
                    else channels[name].AddRange(steps);
                    continue;
                }
                switch (words[0])
                {
                    case "title": song.Title = string.Join(' ', words.Skip(1)); break;
                    case "tempo": song.Tempo = Num(words, 1); break;
                    case "beat": song.StepsPerBeat = (int)Num(words, 1); break;
                    case "bar": song.StepsPerBar = (int)Num(words, 1); break;
                    case "swing": song.Swing = Num(words, 1); break;
                    case "humanize": song.Humanize = Num(words, 1); break;
                    case "reverb": song.ReverbWet = Num(words, 1); song.ReverbRoom = Num(words, 2); break;
                    case "loop": song.Loop = words[1] == "yes"; break;
                    case "channel":
                        // The result is dropped. A format or missing-key error from the lookup is
                        // reported here with the line number, before any pattern uses the channel.
                        Instruments.Get(words[2]);
                        song.Channels.Add(new Channel(words[1], words[2], Num(words, 3), words.Length > 4 ? Num(words, 4) : 0));
                        break;
                    case "pattern":
                        pattern = words[1];
                        // Forgetting the names lets the first line of each channel in the new
                        // pattern replace what it inherited, instead of adding to it.
                        seenInPattern.Clear();
                        if (song.Patterns.ContainsKey(pattern)) throw new FormatException($"pattern '{pattern}' defined twice");
                        var copy = new Dictionary<string, List<Step>>();
                        if (words.Length == 4 && words[2] == "from")
                        {
                            // The new pattern is not stored yet, so a pattern derived from itself
                            // fails here as unknown, as does one derived from a later pattern.
                            if (!song.Patterns.TryGetValue(words[3], out var parent)) throw new FormatException($"unknown pattern '{words[3]}'");
                            // The child gets its own dictionary and lists, so replacing a channel
                            // in it leaves the parent unchanged.
                            foreach (var (k, v) in parent) copy[k] = [.. v];
                        }
                        song.Patterns[pattern] = copy;
                        break;
                    case "order":
                        foreach (var p in words.Skip(1))
                        {
                            if (!song.Patterns.ContainsKey(p)) throw new FormatException($"unknown pattern '{p}' in order");
                            // Order lines add up: a second one continues the first. A name may
                            // appear many times.
                            song.Order.Add(p);
                        }
                        break;
                    default: throw new FormatException($"unknown keyword '{words[0]}'");
                }
            }
            catch (Exception e) when (e is FormatException or KeyNotFoundException or IndexOutOfRangeException)
            {
                // Missing words arrive here as IndexOutOfRangeException and bad numbers as
                // FormatException. All leave as a FormatException that starts with source and
                // line.
                throw new FormatException($"{Where()}: {e.Message}", e);
            }
        }
        // Runs after the last line because a channel may be spread over several lines, so its
        // length is known only now.
        song.Validate(source);
        return song;
    }

    /// <summary>
    /// Invariant culture keeps '.' as the decimal point whatever the machine's locale. A missing
    /// word throws, and Parse adds the line number.
    /// </summary>
    private static double Num(string[] words, int i) => double.Parse(words[i], CultureInfo.InvariantCulture);

    private List<Step> ParseSteps(string text)
    {
        var steps = new List<Step>();
        int bar = 0;
        foreach (var piece in text.Split('|'))
        {
            var tokens = piece.Split((char[])[' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
            // Empty pieces come from a leading or trailing '|'.
            if (tokens.Length == 0) continue;
            // Counts only pieces that hold tokens, so a leading '|' does not shift the bar number
            // in the error.
            bar++;
            int before = steps.Count;
            foreach (var token in tokens) steps.AddRange(ParseToken(token));
            // Repeats count in full: with 8 steps to a bar, "C4 -*3 . k*3" fits as 1 + 3 + 1 + 3.
            if (steps.Count - before != StepsPerBar)
                throw new FormatException($"bar {bar} of the line has {steps.Count - before} steps, expected {StepsPerBar}: '{piece.Trim()}'");
        }
        return steps;
    }

    /// <summary>
    /// The repeat is taken off before the accent, so the mark goes before the star: "C4!*2" gives
    /// two steps at velocity 1.0, while "C4*2!" fails to parse "2!" as a number.
    /// </summary>
    private static IEnumerable<Step> ParseToken(string token)
    {
        int repeat = 1;
        int star = token.IndexOf('*');
        if (star > 0)
        {
            repeat = int.Parse(token[(star + 1)..], CultureInfo.InvariantCulture);
            token = token[..star];
        }
        double velocity = 0.8;
        if (token.EndsWith('!')) { velocity = 1.0; token = token[..^1]; }
        else if (token.EndsWith('?')) { velocity = 0.5; token = token[..^1]; }
        var step = token switch
        {
            "." => new Step(false, [], 0),
            "-" => new Step(true, [], 0),
            _ => new Step(false, token.Split('+'), velocity),
        };
        // A repeated note is struck again each time: "C4*3" is three notes, "C4 -*2" is one note
        // three steps long. The repeats share one Step object, so its Hits array must not be
        // altered.
        return Enumerable.Repeat(step, repeat);
    }

    /// <summary>
    /// Checks the patterns whether or not the order plays them. Equal lengths matter because Events
    /// joins patterns channel by channel; a short channel would pull its later patterns ahead of
    /// the others.
    /// </summary>
    private void Validate(string source)
    {
        if (Order.Count == 0) throw new FormatException($"{source}: no order line");
        foreach (var (name, channels) in Patterns)
        {
            int length = channels.Values.Select(v => v.Count).DefaultIfEmpty(0).Max();
            foreach (var (channel, steps) in channels)
            {
                if (steps.Count != length)
                    throw new FormatException($"{source}: pattern {name}, channel {channel} has {steps.Count} steps, others {length}");
                // First finds a match because Parse accepts only channel names already declared.
                var instrument = Instruments.Get(Channels.First(c => c.Name == channel).Instrument);
                foreach (var hit in steps.SelectMany(s => s.Hits))
                    if (!instrument.Accepts(hit))
                        throw new FormatException($"{source}: pattern {name}, channel {channel}: '{hit}' is not a {instrument.Kind}");
            }
        }
    }

    /// <summary>
    /// A pattern with no channel lines counts as one bar of silence. Otherwise Validate has made
    /// the channels equal, so the maximum is the length of each.
    /// </summary>
    public int PatternLength(string name) => Patterns[name].Values.Select(v => v.Count).DefaultIfEmpty(StepsPerBar).Max();

    public int TotalSteps => Order.Sum(PatternLength);

    /// <summary>
    /// Two 8-step patterns at 0.3 s a step give 4.8 s. Tails that ring past the last step are not
    /// counted.
    /// </summary>
    public double Seconds => TotalSteps * StepSeconds;
}

/// <summary>Turns a parsed song into audio with the shared synth.</summary>
public static class SongRenderer
{
    /// <summary>
    /// Channel is an index into Song.Channels, Step counts from the start of the song, and Length
    /// is in steps with holds included.
    /// </summary>
    private sealed record NoteEvent(int Channel, int Step, int Length, string[] Hits, double Velocity);

    public static float[] Render(Song song, int sr)
    {
        double stepSec = song.StepSeconds;
        int total = (int)Math.Round(song.Seconds * sr);
        var events = Events(song);
        // Channels render side by side; they are summed afterwards in channel order, so the result is the same every run.
        var parts = new float[song.Channels.Count][];
        // Each pass writes only its own slot of parts and its own buffer; the event list is only
        // read.
        Parallel.For(0, song.Channels.Count, c =>
        {
            var instrument = Instruments.Get(song.Channels[c].Instrument);
            // The extra ten seconds give the last notes room to ring out past the final step.
            var buffer = new float[total + 10 * sr];
            // The generator is seeded from the channel index, so the jitter does not depend on
            // thread timing. Reordering channels in a song changes it.
            var jitter = new Rng(7919 * (c + 1));
            int index = 0;
            foreach (var e in events.Where(e => e.Channel == c))
            {
                // At 0.3 s a step, step 5 falls at 1.5 s. With two steps a beat and a swing of 0.1
                // it moves to 1.53 s.
                double time = e.Step * stepSec;
                // Off-beat steps lean late for a lilt; a little random timing keeps it from ticking like a clock.
                if (song.Swing > 0 && e.Step % song.StepsPerBeat == 1) time += song.Swing * stepSec;
                // The draw is made even when Humanize is 0, so changing that setting does not
                // alter the velocity draws that follow.
                time += song.Humanize * jitter.Bipolar();
                double velocity = e.Velocity * (1 + 0.06 * jitter.Bipolar());
                double duration = e.Length * stepSec;
                // Seeds come from the channel and the event's place in it, so a rerun gives the
                // same sound. Further hits of the same step count up from there.
                int seed = c * 100003 + index++;
                foreach (var hit in e.Hits)
                    foreach (var layer in instrument.Play(hit, duration, velocity, seed++))
                    {
                        // In a loop a note nudged before the first beat belongs at the very end.
                        double at = time + layer.Delay;
                        // In a 4.8 s loop, -0.01 s becomes 4.79 s. Without a loop the layer starts
                        // at 0, as the buffer has nothing earlier.
                        if (at < 0) at = song.Loop ? at + song.Seconds : 0;
                        Buffers.AddInto(buffer, Voice.Render(layer, sr), 1, (int)Math.Round(at * sr));
                    }
            }
            // A looping song rings its last notes into its own beginning.
            parts[c] = song.Loop ? Buffers.Fold(buffer, total) : buffer;
        });

        int length = song.Loop ? total : total + 10 * sr;
        var dry = new float[length];
        var send = new float[length];
        for (int c = 0; c < song.Channels.Count; c++)
        {
            Buffers.AddInto(dry, parts[c], song.Channels[c].Gain);
            Buffers.AddInto(send, parts[c], song.Channels[c].Gain * song.Channels[c].Send);
        }

        float[] Room(float[] x) => Reverb.Wet(x, sr, song.ReverbRoom);
        // Reverb is computed once on the summed sends, not per channel, and a loop takes the
        // periodic route so it is treated as a repeating signal.
        var wet = song.Loop ? Buffers.ProcessPeriodic(send, Room) : Room(send);
        Buffers.AddInto(dry, wet, song.ReverbWet);
        // The high-pass comes last so that it covers the reverb as well as the dry mix.
        return song.Loop ? Buffers.ProcessPeriodic(dry, x => Buffers.HighPass(x, sr, 35)) : Buffers.HighPass(dry, sr, 35);
    }

    /// <summary>
    /// Builds the events channel by channel, in step order within each. Render depends on that
    /// order for its random draws and seeds.
    /// </summary>
    private static List<NoteEvent> Events(Song song)
    {
        var events = new List<NoteEvent>();
        for (int c = 0; c < song.Channels.Count; c++)
        {
            var name = song.Channels[c].Name;
            var steps = new List<Song.Step>();
            foreach (var p in song.Order)
            {
                int length = song.PatternLength(p);
                // Filling an absent channel with rests keeps its later patterns in line with the
                // other channels.
                if (song.Patterns[p].TryGetValue(name, out var s)) steps.AddRange(s);
                else steps.AddRange(Enumerable.Repeat(new Song.Step(false, [], 0), length));
            }
            for (int i = 0; i < steps.Count; i++)
            {
                // Rests and holds both have no hits. A hold that follows silence therefore starts
                // nothing.
                if (steps[i].Hits.Length == 0) continue;
                // "C4 - - ." becomes one event of length 3. Patterns are already joined, so a hold
                // at the start of one pattern extends a note from the end of the previous one.
                int length = 1;
                while (i + length < steps.Count && steps[i + length].Hold) length++;
                events.Add(new NoteEvent(c, i, length, steps[i].Hits, steps[i].Velocity));
            }
        }
        return events;
    }

    /// <summary>
    /// The resource name also serves as the source in parse errors.
    /// </summary>
    public static Song Load(string resourceName)
    {
        using var stream = typeof(SongRenderer).Assembly.GetManifestResourceStream(resourceName)
            ?? throw new FileNotFoundException($"song '{resourceName}' is not embedded");
        using var reader = new StreamReader(stream);
        return Song.Parse(reader.ReadToEnd(), resourceName);
    }
}
