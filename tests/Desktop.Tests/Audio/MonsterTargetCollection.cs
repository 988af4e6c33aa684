namespace Wobblepot.Desktop.Tests.Audio;

/// <summary>
/// Runs that put a monster in a world of this process run apart from every other test here: the
/// monster's target is shared class-wide, so a second world hunting at the same time would steer
/// it and the run would no longer repeat exactly.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MonsterTargetCollection
{
    public const string Name = "Monster target, process-wide";
}
