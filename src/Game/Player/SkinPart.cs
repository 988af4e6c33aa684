namespace Wobblepot.Game.Player;

/// <summary>The five parts a skin dresses, in the order their pictures are fetched.</summary>
public enum SkinPart { Hat, Body, Head, Arms, Legs }
