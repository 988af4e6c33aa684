namespace Wobblepot.Platform.Rendering;

/// <summary>What a camera paints before drawing the scene.</summary>
public enum CameraClearFlags
{
    /// <summary>The sky material of the render settings (the background colour without one).</summary>
    Skybox,
    /// <summary>The camera's background colour.</summary>
    SolidColor,
    /// <summary>Keeps the picture of cameras drawn before, clearing only depth (overlays of 3D on 3D).</summary>
    Depth,
    /// <summary>Clears nothing.</summary>
    Nothing,
}
