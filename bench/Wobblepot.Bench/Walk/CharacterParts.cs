using Wobblepot.Content.Avatar;
using Wobblepot.Game.Match;
using Wobblepot.Game.Monster;
using Wobblepot.Network;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Bench.Walk;

/// <summary>What one character costs as the renderer draws it: its draw calls, its triangles near and from afar (its distant meshes).</summary>
public sealed record CharacterParts(int DrawCalls, int Triangles, int FarTriangles)
{
    /// <summary>
    /// Another player's avatar as <paramref name="world"/> draws it; null while this client has no
    /// avatar of its own in the room (caught, or gone from the room: then every copy, its own among
    /// them, reads as somebody else's, and the one found could be its own, drawn as its arrow alone).
    /// </summary>
    public static GameObject? RemoteAvatar(World world)
    {
        if (OwnObjects.Avatar(world) is not { } own) return null;
        return world.FindGameObjectsWithTag(GameTags.Player)
            .FirstOrDefault(a => a != own && a.GetComponentInParent<NetworkView>() is { IsMine: false });
    }

    /// <summary>Another client's monster as <paramref name="world"/> draws it.</summary>
    public static GameObject? RemoteMonster(World world) =>
        world.FindObjectsOfType<GrimbleTankMovement>().FirstOrDefault(m => !m.IsMine)?.GameObject;

    /// <summary>
    /// Every triangle of the body model (high detail or low) that <paramref name="copy"/> shows, as the
    /// window's own avatar holds it: its owner hides those meshes but keeps them, all parts. Null when
    /// the copy shows no body model or there is no own avatar.
    /// </summary>
    public static int? BodyModelTriangles(World world, GameObject copy)
    {
        var shown = new[] { AvatarTemplate.HighDetailName, AvatarTemplate.LowDetailName }
            .FirstOrDefault(n => copy.Transform.Find(n)?.GameObject.ActiveInHierarchy == true);
        if (shown is null || OwnObjects.Avatar(world)?.Transform.Find(shown) is not { } model) return null;
        return model.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Sum(r => r.Mesh?.TriangleCount ?? 0);
    }

    /// <summary>
    /// The drawn parts of the character <paramref name="part"/> belongs to: one call per material of a
    /// batched model (a call per sub-mesh otherwise).
    /// </summary>
    public static CharacterParts Of(GameObject part)
    {
        var top = part.Transform;
        while (top.Parent is { } parent) top = parent;
        int calls = 0, near = 0, far = 0;
        var materials = new HashSet<(object Model, Material Material)>();
        foreach (var r in top.GameObject.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.IsActiveAndEnabled || r.Mesh is not { } mesh) continue;
            var model = r.GameObject.GetComponentInParent<BatchedModel>();
            for (var s = 0; s < mesh.SubMeshCount; s++)
                if (model is null) calls++;
                else if (r.MaterialFor(s) is { } m && materials.Add(((object)model, m))) calls++;
            near += mesh.TriangleCount;
            far += r.GetComponent<DistantMesh>()?.Mesh?.TriangleCount ?? mesh.TriangleCount;
        }
        return new CharacterParts(calls, near, far);
    }
}
