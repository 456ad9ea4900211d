namespace GirderHero.Platform.Hosting;

/// <summary>A problem with what the run was given (an option, a file); the message is one line that names it.</summary>
public sealed class HostException : Exception
{
    public HostException(string message) : base(message) { }
}
