namespace Wobblepot.Game.Match;

/// <summary>The sounds the captions name.</summary>
public enum CaptionKind { Scream, Scare, MonsterSteps, MonsterHowl, MonsterClose }
