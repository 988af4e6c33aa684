namespace Wobblepot.Content;

/// <summary>Scenes, templates, meshes, textures, sounds and skins, made in code.</summary>
internal static class ContentAssembly { }
