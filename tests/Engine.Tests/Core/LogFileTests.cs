/*
 * Checks that a log path which cannot be written is reported on standard error while logging goes
 * on in memory, and that a usable path gets its missing folders and its lines.
 */
using GirderHero.Platform;

namespace GirderHero.Tests.Core;

public class LogFileTests : EngineTest
{
    [Fact]
    public void A_log_file_named_at_a_folder_root_is_reported_and_the_log_goes_on()
    {
        string root = Path.GetPathRoot(Path.GetFullPath(Path.GetTempPath()))!;
        var errors = new StringWriter();
        var console = Console.Error;
        // Console.Error is shared by the whole process, so it is replaced for this one call and
        // put back even if the call throws.
        Console.SetError(errors);
        try { Debug.SetLogFile(root); }
        finally { Console.SetError(console); }

        Debug.Log("kept after the refused file");

        Assert.Contains($"Cannot write the log file {root}", errors.ToString());
        Assert.Equal("kept after the refused file", Debug.Lines[^1].message);
    }

    [Fact]
    public void A_log_file_gets_its_folder_made_and_every_line()
    {
        string folder = Path.Combine(Path.GetTempPath(), "girder-log-" + Guid.NewGuid().ToString("N"));
        string file = Path.Combine(folder, "inner", "game.log");
        try
        {
            Debug.SetLogFile(file);
            Debug.LogWarning("into the file");
            // Ends logging to the file before it is read back and its folder deleted.
            Debug.SetLogFile(null);

            Assert.Contains("warn  into the file", File.ReadAllText(file));
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
