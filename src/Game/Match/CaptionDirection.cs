namespace Wobblepot.Game.Match;

/// <summary>Where a captioned sound comes from, seen from the player's ears.</summary>
public enum CaptionDirection { Nearby, Ahead, Right, Behind, Left, AllAround }
