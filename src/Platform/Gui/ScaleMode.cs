namespace Wobblepot.Platform.Gui;

/// <summary>How a picture fills a rectangle whose shape differs from its own.</summary>
public enum ScaleMode
{
    /// <summary>Stretched to the rectangle; the aspect ratio is lost.</summary>
    StretchToFill,
    /// <summary>Fills the rectangle keeping its aspect ratio; what sticks out is cropped.</summary>
    ScaleAndCrop,
    /// <summary>Fits inside the rectangle keeping its aspect ratio, centred.</summary>
    ScaleToFit,
}
