using Wobblepot.Network;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Physics;

namespace Wobblepot.Game.Match;

/// <summary>
/// A custard pot: any avatar that walks into its trigger volume collects it, the local one or
/// another player's copy alike, so every client removes the same pots without a message.
/// </summary>
public sealed class CustardsRemaining : NetBehaviour
{
    /// <summary>The object "CustardsRemaining" that carries the counter, found before the first frame.</summary>
    public GameObject? textobj;

    protected override void Start() => textobj = World.Find(ObjectNames.CustardsRemaining);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag(GameTags.Player)) CollectNow();
    }

    /// <summary>Brings up the counter and removes this pot (at the end of the frame, on this client).</summary>
    public void CollectNow()
    {
        textobj!.GetComponent<CustardCounter>()!.showcounter = true;
        World.Destroy(GameObject);
    }
}
