namespace Wobblepot.Platform.Gui;

/// <summary>What happens to text larger than its control: drawn past the edges, or cut at them.</summary>
public enum TextClipping { Overflow, Clip }
