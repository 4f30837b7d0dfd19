using PumpWash.Platform.Services;

namespace PumpWash.Platform.Tests.Services;

/// <summary>The log on a disk that fills up and frees again: a line is lost, never the game.</summary>
public class LogFileFailureTests
{
    /// <summary>A file stream that fails like a full disk while <see cref="Full"/> is set.</summary>
    private sealed class FillingStream : MemoryStream
    {
        public bool Full;

        public override void Write(byte[] buffer, int offset, int count)
        {
            if (Full) throw new IOException("No space left on device");
            base.Write(buffer, offset, count);
        }

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (Full) throw new IOException("No space left on device");
            base.Write(buffer);
        }

        public override void Flush()
        {
            if (Full) throw new IOException("No space left on device");
        }

        protected override void Dispose(bool disposing)
        {
            // The last flush of a full disk fails too.
            if (Full) throw new IOException("No space left on device");
        }
    }

    [Fact]
    public void Write_WhileTheDiskIsFull_NeverThrowsAndLinesGoOnOnceItFrees()
    {
        Log.ConsoleEnabled = false;
        var stream = new FillingStream();
        Log.OpenStream(stream);
        try
        {
            Log.Info("before");
            stream.Full = true;
            for (var i = 0; i < 5; i++) Log.Error("while full " + i);
            stream.Full = false;
            Log.Info("after");
        }
        finally
        {
            stream.Full = true; // closing a full file must not throw either
            Log.CloseFile();
        }

        // Tests running beside this one may log into the same file: only the order of these lines counts.
        var text = System.Text.Encoding.UTF8.GetString(stream.ToArray());
        var before = text.IndexOf(" INFO before\n", StringComparison.Ordinal);
        var after = text.IndexOf(" INFO after\n", StringComparison.Ordinal);
        Assert.True(before >= 0, "the line written before the disk filled is missing");
        Assert.True(after > before, "the line written once the disk freed is missing or out of order");
        Assert.DoesNotContain("while full", text);
    }

    [Fact]
    public void OpenFile_OnADeviceThatIsAlwaysFull_WritesWithoutThrowing()
    {
        if (!File.Exists("/dev/full")) return; // Linux only: the device that fails every write with "no space"
        Log.ConsoleEnabled = false;
        Log.OpenFile("/dev/full");
        try
        {
            var failure = Record.Exception(() =>
            {
                Log.Error("Could not write the save file save.json: No space left on device");
                Log.Info("Could not save image Body!");
            });
            Assert.Null(failure);
        }
        finally
        {
            Log.CloseFile();
        }
    }

    [Fact]
    public void OpenFile_AnotherWriterAppendsMeanwhile_NeitherLineIsWrittenOver()
    {
        Log.ConsoleEnabled = false;
        var path = Path.Combine(Path.GetTempPath(), "pumpwash-log-" + Guid.NewGuid().ToString("N") + ".log");
        try
        {
            Log.OpenFile(path);
            Log.Info("first");
            using (var other = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
                other.Write("someone else\n"u8);
            Log.Info("second");
            Log.CloseFile();

            var lines = File.ReadAllLines(path);
            Assert.Equal(3, lines.Length);
            Assert.EndsWith(" INFO first", lines[0]);
            Assert.Equal("someone else", lines[1]);
            Assert.EndsWith(" INFO second", lines[2]);
        }
        finally
        {
            Log.CloseFile();
            File.Delete(path);
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo(string path, int mode);

    [Fact]
    public void OpenFile_NamedPipeUnderTheLogsName_DoesNotHoldTheStart()
    {
        if (OperatingSystem.IsWindows()) return; // no named pipes in the file system there
        Log.ConsoleEnabled = false;
        var path = Path.Combine(Path.GetTempPath(), "pumpwash-log-" + Guid.NewGuid().ToString("N") + ".log");
        Assert.Equal(0, MakeFifo(path, Convert.ToInt32("644", 8)));
        try
        {
            var open = Task.Run(() =>
            {
                Log.OpenFile(path);
                Log.Info("nobody reads this");
            });
            // Generous: the limit only matters when the open blocks.
            Assert.True(open.Wait(TimeSpan.FromSeconds(60)), "opening the log blocked on a pipe");
        }
        finally
        {
            Log.CloseFile();
            File.Delete(path);
        }
    }
}
