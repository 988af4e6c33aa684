namespace Wobblepot.Game.Frontend;

/// <summary>Where one part of the skin screen's preview stands.</summary>
public enum SkinPreviewState
{
    /// <summary>No address given.</summary>
    Empty,
    /// <summary>An address without ".png", ".jpg" or ".PNG": the game would not fetch it.</summary>
    NoPictureMark,
    /// <summary>Typed; fetched once the typing stops.</summary>
    Waiting,
    Downloading,
    Loaded,
    Refused,
    Failed,
}
