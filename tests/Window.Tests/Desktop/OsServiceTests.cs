/*
 * Checks which addresses the desktop agrees to open, how it hands them to the system's opener, and
 * how it describes the machine. The checks go from the address filter alone, through the prepared
 * process start, to a real launch in which a script placed first on PATH stands in for the opener
 * and records its arguments. The engine is reset around each test because the log lines are static
 * state.
 */
using GirderHero.Desktop;
using GirderHero.Platform;

namespace GirderHero.Tests.Desktop;

/// <summary>
/// Tests of one collection do not run in parallel with each other, which matters because PATH and
/// the engine's log belong to the whole process.
/// </summary>
[Collection(Serial.Environment)]
public class OsServiceTests : IDisposable
{
    public OsServiceTests() { Debug.echoToConsole = false; Engine.Reset(); }
    public void Dispose() => Engine.Reset();

    [Theory]
    [InlineData("https://example.com/girder-hero", true)]
    [InlineData("http://example.com/?q=1&r=2", true)]
    [InlineData("mailto:team@girderhero.local?subject=Feedback", true)]
    [InlineData("HTTPS://EXAMPLE.COM", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com", false)]
    [InlineData("example.com", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("--help", false)]
    [InlineData("https://example.com/\nrm", false)]
    public void Only_absolute_http_https_and_mailto_addresses_are_opened(string address, bool allowed)
    {
        Assert.Equal(allowed, DesktopOs.IsOpenableAddress(address, out var reason));
        // A reason is given exactly when the address is refused: null for the http, https and
        // mailto rows, text for the others.
        Assert.Equal(allowed, reason == null);
    }

    [Fact]
    public void The_opener_gets_the_address_as_one_argument_without_a_shell()
    {
        var psi = DesktopOs.OpenerFor("https://example.com/a b;echo x");
        Assert.False(psi.UseShellExecute);
        Assert.Equal(new[] { "https://example.com/a b;echo x" }, psi.ArgumentList);
        Assert.Equal("", psi.Arguments);
        Assert.Contains(psi.FileName, new[] { "xdg-open", "open", "explorer.exe" });
    }

    [Fact]
    public void Opening_runs_the_desktops_opener_and_no_shell_reads_the_address()
    {
        if (!OperatingSystem.IsLinux()) return; // the fake opener below is a Linux script
        string dir = Directory.CreateTempSubdirectory("gh-opener").FullName;
        string got = Path.Combine(dir, "args.txt"), marker = Path.Combine(dir, "shell-ran");
        string opener = Path.Combine(dir, "xdg-open");
        // The script writes its argument count and then its first argument, one per line, so an
        // address split at a space or a semicolon would show up as a count other than 1.
        File.WriteAllText(opener, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$1\" > '{got}'\n");
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        string oldPath = Environment.GetEnvironmentVariable("PATH");
        try
        {
            // The script's folder comes first, so the name xdg-open resolves to it before an
            // installed one.
            Environment.SetEnvironmentVariable("PATH", dir + ":" + oldPath);
            // Both forms of command substitution would create the marker file if a shell ever
            // expanded the address.
            string address = $"https://example.com/?a=1&b=$(touch {marker});x`touch {marker}`";
            Assert.True(DesktopOs.OpenUrl(address));
            // The opener runs in its own process, so the test polls for up to 100 × 20 ms, about 2
            // s.
            for (int i = 0; i < 100 && !File.Exists(got); i++) Thread.Sleep(20);
            // The redirection creates the file before printf fills it, so finding it does not yet
            // mean that its lines are there.
            Thread.Sleep(50);
            var lines = File.ReadAllLines(got);
            Assert.Equal(new[] { "1", address }, lines);
            Assert.False(File.Exists(marker));
        }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", oldPath);
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_refused_address_logs_a_warning_and_starts_nothing()
    {
        Assert.False(DesktopOs.OpenUrl("file:///etc/passwd"));
        var line = Assert.Single(Debug.Lines);
        Assert.Equal(LogLevel.Warning, line.level);
        Assert.Contains("file:///etc/passwd", line.message);
    }

    [Fact]
    public void Device_model_and_system_description_come_from_the_machine()
    {
        string model = DesktopOs.DeviceModel(), system = DesktopOs.SystemDescription();
        Assert.False(string.IsNullOrWhiteSpace(model));
        Assert.Contains(System.Runtime.InteropServices.RuntimeInformation.OSDescription.Trim(), system);
        if (OperatingSystem.IsLinux() && File.Exists("/sys/class/dmi/id/product_name"))
        {
            string product = File.ReadAllText("/sys/class/dmi/id/product_name").Trim();
            // Some boards leave the product name blank or at a filler text, and then the model is
            // not compared with it.
            if (product.Length > 0 && !product.Contains("To Be Filled")) Assert.Contains(product, model);
        }
    }
}
