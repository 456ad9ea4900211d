/*
 * Checks the printing of stored analytics events by calling Program.PrintEvents directly, without
 * a second process. One test fills a store, closes it and reads the printed lines back as JSON;
 * the other points at a folder that does not exist. LocalStore keeps one current store for the
 * whole process, so each test has to leave it closed.
 */
using System.Text.Json;
using GirderHero.Platform;

namespace GirderHero.Tests.CommandLine;

/// <summary>--events: the analytics events of the data folder's store as JSON lines.</summary>
public class EventsOptionTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "gh-events-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        LocalStore.CloseCurrent();
        // The second test never creates the folder. The exception for a missing directory derives
        // from IOException, so the clean-up passes over it.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Stored_events_print_one_JSON_object_a_line_oldest_first()
    {
        LocalStore.Open(dir);
        ServiceTables.AppendEvent("menu", "menu", "menu");
        ServiceTables.AppendEvent("level_completed", "level_completed", "level_completed");
        LocalStore.CloseCurrent();

        var output = new StringWriter();
        Assert.Equal(0, GirderHero.App.Program.PrintEvents(dir, output));
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("menu", first.RootElement.GetProperty("name").GetString());
        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal("level_completed", second.RootElement.GetProperty("value").GetString());
        // Growing ids confirm that the lines come in the order the events were appended.
        Assert.True(second.RootElement.GetProperty("id").GetInt64() > first.RootElement.GetProperty("id").GetInt64());
    }

    [Fact]
    public void A_folder_without_a_store_prints_nothing()
    {
        var output = new StringWriter();
        Assert.Equal(0, GirderHero.App.Program.PrintEvents(dir, output));
        Assert.Equal("", output.ToString());
        // Asking for events must not create a store as a side effect.
        Assert.False(File.Exists(Path.Combine(dir, LocalStore.FileName)));
    }
}
