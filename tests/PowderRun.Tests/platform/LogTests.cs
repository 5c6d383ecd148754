/*
 * Drives the static Log against real files in a temporary folder and reads back what reached the
 * file, the capture hook and the error stream. Each test opens a file, writes lines, and closes
 * the log before reading, while the constructor and Dispose set up and put back process-wide state
 * around it. That shared state is why the class sits in the "engine" collection, whose tests xunit
 * does not run in parallel with each other. The last test only checks which native messages are
 * filtered out.
 */
namespace PowderRun.Tests.Platform;

/// <summary>The log file: levels, rotation, and a file that stops taking writes.</summary>
[Collection("engine")]
public sealed class LogTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "powder-run-log-" + Guid.NewGuid().ToString("N")[..8]);
    readonly StringWriter stderr = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the real stream, not the
    /// StringWriter installed there. The same order lets debugBefore keep the old setting.
    /// </summary>
    readonly TextWriter realStderr = Console.Error;
    readonly bool debugBefore = Log.debugEnabled;

    public LogTests()
    {
        Directory.CreateDirectory(dir);
        Log.toConsole = false;
        Log.capture = null;
        Log.debugEnabled = false;
        Console.SetError(stderr);
    }

    public void Dispose()
    {
        // Closed first, so the log no longer holds a file in the folder that is deleted below.
        Log.close();
        Log.maxFileBytes = Log.MAX_FILE_BYTES;
        Log.debugEnabled = debugBefore;
        Console.SetError(realStderr);
        // A folder that cannot be removed is left behind instead of failing a test that has
        // passed.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    string file => Path.Combine(dir, "powder-run.log");

    [Fact]
    public void DebugLinesStayOutOfTheFileUnlessAskedForAndCaptureSeesEveryLine()
    {
        var seen = new List<string>();
        Log.capture = seen.Add;
        Log.openFile(file);
        Log.Line("an info line");
        // Debug output is off here, so this line must reach the capture but not the file; its two
        // arguments are joined as "DIFF : 11".
        Log.Debug("DIFF : ", 11);
        Log.Debug("Ice Collided!");
        Log.Warn("a warning");
        Log.debugEnabled = true;
        Log.Debug("asked for");
        Log.close();
        Log.capture = null;
        var text = File.ReadAllText(file);
        Assert.Contains(" an info line", text);
        Assert.Contains(" warning a warning", text);
        Assert.Contains(" debug asked for", text);
        Assert.DoesNotContain("DIFF", text);
        Assert.DoesNotContain("Ice", text);
        Assert.Equal(new[] { "an info line", "DIFF : 11", "Ice Collided!", "a warning", "asked for" }, seen);
    }

    [Fact]
    public void TheFileRotatesAtItsCapKeepingOnePreviousFile()
    {
        Log.maxFileBytes = 4096;
        Log.openFile(file);
        // Each line has at least 50 characters, so 1000 of them pass the 4096-byte cap many times
        // over, and older files must be dropped along the way.
        for (int i = 0; i < 1000; i++) Log.Line("line " + i.ToString("0000") + " " + new string('x', 40));
        Log.close();
        Assert.InRange(new FileInfo(file).Length, 1, 4096 + 100);
        // The rotated file is at least as long as the cap and over it by less than 100 bytes:
        // rotation comes once the cap is reached, and no line is split between files.
        Assert.InRange(new FileInfo(file + ".1").Length, 4096, 4096 + 100);
        Assert.EndsWith("line 0999 " + new string('x', 40), File.ReadAllLines(file).Last());
        Assert.Equal(2, Directory.GetFiles(dir).Length);

        // a full file found at start rotates before the first line
        File.WriteAllText(file, new string('y', 5000));
        // The 5000 bytes already there exceed the 4096 cap, so they move to ".1" and replace the
        // earlier one.
        Log.openFile(file);
        Log.Line("fresh");
        Log.close();
        Assert.Single(File.ReadAllLines(file));
        Assert.Equal(5000, new FileInfo(file + ".1").Length);
        Assert.Empty(stderr.ToString());
    }

    [Fact]
    public void AWriteThatFailsTurnsFileLoggingOffWithOneLineAndNothingThrows()
    {
        // /dev/full takes the open but fails every write with "No space left on device", as a full disk does
        Log.openFile("/dev/full");
        // The first failed write has to switch the file off; otherwise later lines would each add
        // a message and break the single-line check below.
        for (int i = 0; i < 50; i++) Log.Line("line " + i);
        Log.Warn("still fine");
        Assert.Null(Log.filePath);
        Assert.Contains("No space left on device", Log.fileOffReason);
        var lines = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        Assert.Contains("/dev/full can no longer be written", line);
        Assert.Contains("file logging is off", line);
    }

    [Fact]
    public void AFileThatCannotBeOpenedLeavesTheConsoleWithOneLine()
    {
        var blocker = Path.Combine(dir, "not-a-folder");
        // A plain file stands where the path needs a folder, so opening the log below it must
        // fail.
        File.WriteAllText(blocker, "");
        Log.openFile(Path.Combine(blocker, "powder-run.log"));
        Log.Line("goes nowhere, and that is fine");
        Assert.Null(Log.filePath);
        Assert.Contains("cannot be opened", Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    /// <summary>
    /// Both parts matter: a screenshotNNN.png in the run's temporary folder and a message about it.
    /// A failure on another image or in a shader must still get through.
    /// </summary>
    [Theory]
    [InlineData("FILEIO: [/tmp/powder-run-1-ab/screenshot000.png] Failed to open file", true)]
    [InlineData("FILEIO: [/tmp/powder-run-1-ab/screenshot012.png] Failed to export image", true)]
    [InlineData("SYSTEM: [/tmp/powder-run-1-ab/screenshot000.png] Screenshot could not be saved", true)]
    [InlineData("FILEIO: [/home/p/skin.png] Failed to open file", false)]
    [InlineData("SHADER: [ID 3] Failed to compile fragment shader code", false)]
    public void OnlyRaylibsOwnCaptureMessagesAreDropped(string text, bool dropped) => Assert.Equal(dropped, NativeLog.isOwnCapture(text));
}
