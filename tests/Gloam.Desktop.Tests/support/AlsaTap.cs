using System.Diagnostics;

namespace Gloam.Desktop.Tests.Support;

/// <summary>
/// A sound card that writes to a file: an ALSA configuration in a home folder whose default device turns
/// everything into 16-bit stereo at 44100 Hz and writes it to a named pipe. Reading the pipe at the pace of
/// real time gives the game's audio thread a card's timing, and the capture lines up with the game's clock.
/// </summary>
public sealed class AlsaTap : IDisposable
{
    public const int Rate = 44100;
    const int BytesPerFrame = 4;

    readonly string fifo;
    readonly MemoryStream captured = new();
    readonly Thread reader;
    volatile bool stop;

    public AlsaTap(string home)
    {
        fifo = Path.Combine(home, "sound-card.fifo");
        using (var mk = Process.Start(new ProcessStartInfo("mkfifo", $"\"{fifo}\"") { UseShellExecute = false })!)
        {
            mk.WaitForExit();
            if (mk.ExitCode != 0) throw new InvalidOperationException("mkfifo failed");
        }
        File.WriteAllText(Path.Combine(home, ".asoundrc"), $$"""
            pcm.!default {
              type plug
              slave { pcm "gloamtap" format S16_LE channels 2 rate {{Rate}} }
            }
            pcm.gloamtap {
              type file
              slave.pcm "null"
              file "{{fifo}}"
              format "raw"
            }
            """);
        reader = new Thread(Read) { IsBackground = true, Name = "alsa tap" };
        reader.Start();
    }

    void Read()
    {
        var buffer = new byte[4096];
        while (!stop)
        {
            using var pipe = new FileStream(fifo, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
            var clock = Stopwatch.StartNew();
            long got = 0;
            int n;
            while ((n = pipe.Read(buffer, 0, buffer.Length)) > 0)
            {
                lock (captured) captured.Write(buffer, 0, n);
                got += n;
                double ahead = got / (double)(Rate * BytesPerFrame) - clock.Elapsed.TotalSeconds;
                if (ahead > 0.002) Thread.Sleep(TimeSpan.FromSeconds(ahead));
            }
        }
    }

    /// <summary>Left and right samples captured so far.</summary>
    public (short[] Left, short[] Right) Samples()
    {
        byte[] bytes;
        lock (captured) bytes = captured.ToArray();
        int frames = bytes.Length / BytesPerFrame;
        var l = new short[frames];
        var r = new short[frames];
        for (int i = 0; i < frames; i++)
        {
            l[i] = BitConverter.ToInt16(bytes, i * 4);
            r[i] = BitConverter.ToInt16(bytes, i * 4 + 2);
        }
        return (l, r);
    }

    public static double Rms(ReadOnlySpan<short> s)
    {
        if (s.Length == 0) return 0;
        double sum = 0;
        foreach (var x in s) sum += (double)x * x;
        return Math.Sqrt(sum / s.Length);
    }

    public void Dispose()
    {
        stop = true;
        // A reader still waiting for the game to open the pipe is let go by opening it from this side;
        // opened for reading and writing, a pipe on Linux never waits for the other end.
        try
        {
            using var w = new FileStream(fifo, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite, 1);
        }
        catch (IOException) { }
        reader.Join(TimeSpan.FromSeconds(5));
    }
}
