using System.Diagnostics;
using Crossmere.Desktop.Tests.Window;

namespace Crossmere.Desktop.Tests.Sound;

/// <summary>
/// A private PulseAudio server with a null sink, and a recording of that sink's monitor: what the
/// game played, as the server mixed it. Children given <see cref="Environment"/> use it as their
/// sound device; nothing of the machine's own sound is touched.
/// </summary>
internal sealed class SoundServer : IDisposable
{
    public const int Rate = 44100;
    public const int Channels = 2;

    private readonly string _runtime;
    private readonly Process _recorder;
    private readonly MemoryStream _pcm = new();
    private readonly Task _reading;

    public static bool Available => XDisplay.OnPath("pulseaudio") && XDisplay.OnPath("parec") && XDisplay.OnPath("pactl");

    public SoundServer()
    {
        _runtime = Directory.CreateTempSubdirectory("crossmere-pulse-").FullName;
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(_runtime, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Environment = new Dictionary<string, string>
        {
            ["XDG_RUNTIME_DIR"] = _runtime,
            ["PULSE_RUNTIME_PATH"] = Path.Combine(_runtime, "pulse"),
        };
        var log = Path.Combine(_runtime, "pulse.log");
        Tool("pulseaudio", "-D", "--exit-idle-time=-1", "-n", "--load=module-null-sink sink_name=capture",
            "--load=module-native-protocol-unix", "--log-target=file:" + log).WaitForExit(10_000);
        var up = false;
        for (var i = 0; i < 20 && !up; i++)
        {
            using var info = Tool("pactl", "info");
            up = info.WaitForExit(5_000) && info.ExitCode == 0;
            if (!up)
                Thread.Sleep(250);
        }
        if (!up)
            throw new InvalidOperationException("the sound server did not start: " + (File.Exists(log) ? File.ReadAllText(log) : "no log"));

        // Small fragments, so that what was recorded keeps pace with the clock.
        _recorder = Tool("parec", "-d", "capture.monitor", "--format=s16le", $"--channels={Channels}", $"--rate={Rate}",
            "--latency-msec=20", "--raw");
        _reading = _recorder.StandardOutput.BaseStream.CopyToAsync(new Appender(_pcm));
    }

    /// <summary>What a child needs in its environment to play on this server.</summary>
    public IReadOnlyDictionary<string, string> Environment { get; }

    /// <summary>Seconds recorded so far: the time line the recording's marks are on.</summary>
    public double Seconds
    {
        get
        {
            lock (_pcm)
                return _pcm.Length / (2.0 * Channels) / Rate;
        }
    }

    /// <summary>Waits until the recording holds a sample above <paramref name="level"/>; its time in seconds, or null.</summary>
    public double? WaitForSound(TimeSpan timeout, int level = 64)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            var first = Snapshot().FirstAbove(level);
            if (first is not null)
                return first;
            Thread.Sleep(100);
        }
        return null;
    }

    /// <summary>Waits until <paramref name="seconds"/> are recorded.</summary>
    public void WaitUntil(double seconds)
    {
        while (Seconds < seconds)
            Thread.Sleep(20);
    }

    /// <summary>Everything recorded so far.</summary>
    public Recording Snapshot()
    {
        lock (_pcm)
        {
            var bytes = _pcm.GetBuffer().AsSpan(0, (int)_pcm.Length);
            var samples = new short[bytes.Length / 2];
            System.Runtime.InteropServices.MemoryMarshal.Cast<byte, short>(bytes[..(samples.Length * 2)]).CopyTo(samples);
            return new Recording(samples, Rate, Channels);
        }
    }

    private Process Tool(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
            start.ArgumentList.Add(a);
        foreach (var (k, v) in Environment)
            start.Environment[k] = v;
        var process = Process.Start(start)!;
        _ = process.StandardError.ReadToEndAsync();
        if (program != "parec")
            _ = process.StandardOutput.ReadToEndAsync();
        return process;
    }

    public void Dispose()
    {
        try { _recorder.Kill(); } catch (InvalidOperationException) { }
        try { _reading.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        _recorder.Dispose();
        using (var exit = Tool("pactl", "exit"))
            exit.WaitForExit(5_000);
        try { Directory.Delete(_runtime, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Appends under the lock the readers take.</summary>
    private sealed class Appender(MemoryStream target) : Stream
    {
        public override void Write(byte[] buffer, int offset, int count)
        {
            lock (target)
                target.Write(buffer, offset, count);
        }

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}

/// <summary>A test that needs a real sound server and a virtual screen; skipped where either is missing.</summary>
public sealed class SoundServerFactAttribute : FactAttribute
{
    public SoundServerFactAttribute()
    {
        if (!SoundServer.Available)
            Skip = "no sound server to record (install pulseaudio and pulseaudio-utils)";
        else if (!XDisplay.OnPath("Xvfb") || !XDisplay.OnPath("openbox") || !XDisplay.OnPath("xdotool") || !XDisplay.OnPath("xmessage"))
            Skip = "no desktop to play in (install xvfb, openbox, xdotool and x11-utils)";
    }
}
