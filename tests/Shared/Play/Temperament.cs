namespace Wobblepot.Testing.Play;

/// <summary>How a <see cref="PlayerBot"/> plays.</summary>
public enum Temperament
{
    /// <summary>Never touches the controls: how long until the monster comes.</summary>
    StandingStill,
    /// <summary>A new player who switches the run mode off, follows the arrow and never looks back.</summary>
    NewWalker,
    /// <summary>The same, leaving the run mode on as every avatar starts.</summary>
    NewRunner,
    /// <summary>Runs; turns to look at the monster's howl or sting from behind, gets away when told it is close ahead or to a side, flees while it is in sight, then goes on.</summary>
    Careful,
}
