namespace Wobblepot.Desktop.Text;

/// <summary>Asks the system which font it would use for a pattern ("sans-serif:lang=zh-cn").</summary>
public interface IFontMatcher
{
    /// <summary>The system's pick, or null when there is no answer (no font service, nothing installed).</summary>
    FontLocation? Match(string pattern);
}
