namespace Wobblepot.Desktop.Text;

/// <summary>
/// Font faces found on this machine, best first in each group. <see cref="Others"/> is every further
/// font file in the font folders, enumerated only as far as a fallback search needs.
/// </summary>
public sealed record FontCandidates(
    IReadOnlyList<FontLocation> Latin,
    IReadOnlyList<FontLocation> LatinBold,
    IReadOnlyList<FontLocation> Chinese,
    IReadOnlyList<FontLocation> ChineseBold,
    IEnumerable<FontLocation> Others)
{
    public static readonly FontCandidates None = new([], [], [], [], []);
}
