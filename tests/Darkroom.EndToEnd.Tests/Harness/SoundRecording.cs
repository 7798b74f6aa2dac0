using System.Diagnostics;
using System.Text;

namespace Darkroom.EndToEnd.Tests.Harness;

/// <summary>
/// Everything a sound server's silent output plays, recorded from one moment until disposed. Positions are
/// counted in recorded samples, so "after the click" means after the samples that had arrived when the click
/// was sent, whatever the machine's load did to the clock in between.
/// </summary>
public sealed class SoundRecording : IDisposable
{
    public const int SampleRate = 44100;

    private readonly Process recorder;
    private readonly Thread reader;
    private readonly object gate = new();
    private readonly List<short> samples = [];
    private readonly List<(int Position, DateTime Utc)> arrivals = [];
    private readonly List<(string Label, int Position, DateTime Utc)> marks = [];
    private readonly DateTime startedUtc = DateTime.UtcNow;

    private SoundRecording(Process recorder)
    {
        this.recorder = recorder;
        reader = new Thread(Read) { IsBackground = true, Name = "sound recorder" };
        reader.Start();
    }

    /// <summary>Samples recorded so far.</summary>
    public int Position { get { lock (gate) return samples.Count; } }

    /// <summary>
    /// Starts a recorder on <paramref name="source"/> of the server in <paramref name="runtimeDir"/> and returns once its
    /// first samples have arrived: a recorder takes from a few tenths of a second to well over one to start taking
    /// sound, and what plays before that is never recorded.
    /// </summary>
    public static SoundRecording Start(string runtimeDir, string source, TimeSpan timeout)
    {
        var start = new ProcessStartInfo(Tools.Find("parec")!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["XDG_RUNTIME_DIR"] = runtimeDir;
        // without a latency asked for, the server hands recorded sound over in two-second pieces
        foreach (var a in new[] { "-d", source, "--raw", "--format=s16le", $"--rate={SampleRate}", "--channels=1", "--latency-msec=20" })
            start.ArgumentList.Add(a);
        var recording = new SoundRecording(Process.Start(start)!);
        recording.recorder.ErrorDataReceived += (_, _) => { };
        recording.recorder.BeginErrorReadLine();
        if (!recording.WaitFor(() => recording.samples.Count > 0, timeout))
        {
            var exited = recording.recorder.HasExited ? $" (the recorder exited with {recording.recorder.ExitCode})" : "";
            recording.Dispose();
            throw new TimeoutException($"the recorder took no sound within {timeout.TotalSeconds:F0} s{exited}");
        }
        return recording;
    }

    /// <summary>Notes the current position under a label, for <see cref="Describe"/>; returns the position.</summary>
    public int Mark(string label)
    {
        lock (gate)
        {
            marks.Add((label, samples.Count, DateTime.UtcNow));
            return samples.Count;
        }
    }

    /// <summary>The loudest sample (0 … 32767) recorded after <paramref name="from"/>.</summary>
    public int LoudestSince(int from)
    {
        lock (gate) return Loudest(from, samples.Count);
    }

    /// <summary>
    /// Waits until a sample louder than <paramref name="threshold"/> has been recorded after <paramref name="from"/>, or
    /// <paramref name="bound"/> has passed; returns the loudest sample since <paramref name="from"/>.
    /// </summary>
    public int WaitForSound(int from, int threshold, TimeSpan bound)
    {
        WaitFor(() => Loudest(from, samples.Count) > threshold, bound);
        return LoudestSince(from);
    }

    /// <summary>
    /// Waits until <paramref name="length"/> of sound has been recorded after <paramref name="from"/> (throwing after
    /// <paramref name="bound"/> if the recorder falls behind) and returns the loudest sample in it.
    /// </summary>
    public int Listen(int from, TimeSpan length, TimeSpan bound)
    {
        var needed = from + (int)(length.TotalSeconds * SampleRate);
        if (!WaitFor(() => samples.Count >= needed, bound))
            throw new TimeoutException($"the recorder took only {(Position - from) / (double)SampleRate:F2} s of the {length.TotalSeconds:F2} s asked for in {bound.TotalSeconds:F0} s.{Describe()}");
        lock (gate) return Loudest(from, needed);
    }

    /// <summary>The recording's marks and its loud stretches, with the seconds into the recording and the clock time each arrived.</summary>
    public string Describe()
    {
        lock (gate)
        {
            var text = new StringBuilder($"\n--- recording from {startedUtc:HH:mm:ss.fff} UTC: {samples.Count / (double)SampleRate:F2} s of sound, loudest {Loudest(0, samples.Count)}");
            foreach (var (label, position, utc) in marks)
                text.Append($"\n  {Seconds(position)} {label} (marked {utc:HH:mm:ss.fff})");
            foreach (var (first, last, peak) in LoudStretches(threshold: 100))
                text.Append($"\n  {Seconds(first)}–{Seconds(last)} sound, peak {peak} (arrived {ArrivalOf(last):HH:mm:ss.fff})");
            return text.ToString();
        }
    }

    public void Dispose()
    {
        try
        {
            if (!recorder.HasExited) recorder.Kill();
            recorder.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
            // it ended by itself
        }
        reader.Join(TimeSpan.FromSeconds(5));
        recorder.Dispose();
        TestDiagnostics.Add("sound recording", Describe());
    }

    private void Read()
    {
        var stream = recorder.StandardOutput.BaseStream;
        var buffer = new byte[8192];
        var odd = -1;
        try
        {
            int count;
            while ((count = stream.Read(buffer, 0, buffer.Length)) > 0)
            {
                lock (gate)
                {
                    for (var i = 0; i < count; i++)
                    {
                        if (odd < 0) { odd = buffer[i]; continue; }
                        samples.Add((short)(odd | (buffer[i] << 8)));
                        odd = -1;
                    }
                    arrivals.Add((samples.Count, DateTime.UtcNow));
                    Monitor.PulseAll(gate);
                }
            }
        }
        catch (IOException)
        {
            // the recorder was stopped
        }
    }

    private bool WaitFor(Func<bool> condition, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        lock (gate)
        {
            while (!condition())
            {
                var left = timeout - clock.Elapsed;
                if (left <= TimeSpan.Zero || (recorder.HasExited && !reader.IsAlive)) return condition();
                Monitor.Wait(gate, left < TimeSpan.FromMilliseconds(200) ? left : TimeSpan.FromMilliseconds(200));
            }
            return true;
        }
    }

    private int Loudest(int from, int to)
    {
        var loudest = 0;
        for (var i = Math.Max(0, from); i < Math.Min(to, samples.Count); i++) loudest = Math.Max(loudest, Math.Abs((int)samples[i]));
        return loudest;
    }

    private IEnumerable<(int First, int Last, int Peak)> LoudStretches(int threshold)
    {
        // stretches closer than a tenth of a second are one sound
        var gap = SampleRate / 10;
        var result = new List<(int, int, int)>();
        int first = -1, last = -1, peak = 0;
        for (var i = 0; i < samples.Count; i++)
        {
            var level = Math.Abs((int)samples[i]);
            if (level <= threshold) continue;
            if (first >= 0 && i - last > gap)
            {
                result.Add((first, last, peak));
                first = -1;
            }
            if (first < 0) { first = i; peak = 0; }
            last = i;
            peak = Math.Max(peak, level);
        }
        if (first >= 0) result.Add((first, last, peak));
        return result;
    }

    private DateTime ArrivalOf(int position)
    {
        foreach (var (end, utc) in arrivals)
            if (end > position) return utc;
        return arrivals.Count > 0 ? arrivals[^1].Utc : startedUtc;
    }

    private static string Seconds(int position) => $"{position / (double)SampleRate:F3} s";
}
