namespace Wobblepot.Desktop.Options;

/// <summary>What the command line asked for: a run with options, help text, or an error.</summary>
public sealed record OptionsParseResult
{
    /// <summary>Exit code of a run refused for bad options.</summary>
    public const int BadOptionsExitCode = 2;

    public DesktopOptions? Options { get; private init; }
    /// <summary>A message for standard error, when the options were refused.</summary>
    public string? Error { get; private init; }
    /// <summary>Text for standard output, when help was asked for.</summary>
    public string? HelpText { get; private init; }

    public bool IsRun => Options is not null;

    public static OptionsParseResult Run(DesktopOptions options) => new() { Options = options };
    public static OptionsParseResult Fail(string error) => new() { Error = error };
    public static OptionsParseResult Help(string text) => new() { HelpText = text };
}
