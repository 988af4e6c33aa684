namespace Wobblepot.Platform.Rendering;

public enum LightType
{
    /// <summary>Parallel rays along the object's forward, like the sun or the moon.</summary>
    Directional,
    /// <summary>A cone along the object's forward (a torch).</summary>
    Spot,
    /// <summary>All round from the object's position (a lamp).</summary>
    Point,
}
