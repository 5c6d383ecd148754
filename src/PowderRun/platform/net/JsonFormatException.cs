namespace PowderRun.Platform.Net;

/// <summary>
/// A JSON text that cannot fill the requested record: not JSON at all, or a value of the wrong kind
/// or out of range for its field. The message names the place (a path such as <c>$.data[2]</c>) and
/// is meant for the log.
/// </summary>
public sealed class JsonFormatException : Exception
{
    /// <summary>Where in the document the problem is (<c>$</c> is the top level); null for text that is not JSON.</summary>
    public string? path { get; }

    public JsonFormatException(string message, string? path = null, Exception? inner = null) : base(message, inner) => this.path = path;
}
