using Encore.Engine.Animation;
using Encore.Engine.Nodes;

namespace Encore;

/// <summary>
/// One of the lobby's dolls. Its first child is the doll itself, which stays shown; the other children are what
/// it shows while chosen. <see cref="Play"/> starts its action, <see cref="Stop"/> ends it.
/// </summary>
public sealed class SelectDollObject : Behaviour
{
    private static int s_nextId;

    /// <summary>Every animator under the doll.</summary>
    public List<Animator> Amina = new();

    /// <summary>The doll's direct children, in order.</summary>
    public List<Node> childs = new();

    /// <summary>Tells the dolls apart; fixed when the doll wakes.</summary>
    public int ObjectInstanceID;

    protected override void Awake()
    {
        ObjectInstanceID = Interlocked.Increment(ref s_nextId);
        Amina = Node.GetComponentsInChildren<Animator>(includeInactive: true).ToList();
        childs = Node.Children.ToList();
    }

    /// <summary>Shows everything of the doll and starts its action.</summary>
    public void Play()
    {
        foreach (var child in childs) child.SetActive(true);
        foreach (var animator in Amina)
        {
            // A stop asked for while the doll already stood still is still pending: the latest call wins.
            animator.ResetTrigger("stopaction");
            animator.SetTrigger("action");
        }
    }

    /// <summary>Ends the action and keeps only the doll itself shown.</summary>
    public void Stop()
    {
        foreach (var animator in Amina)
        {
            animator.ResetTrigger("action");
            animator.SetTrigger("stopaction");
        }
        if (childs.Count < 2) return;
        for (int i = 0; i < childs.Count; i++) childs[i].SetActive(i == 0);
    }
}
