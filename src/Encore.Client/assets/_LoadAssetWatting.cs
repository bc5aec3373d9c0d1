using System.Numerics;
using Encore.Engine.Loop;
using Encore.Engine.Nodes;

namespace Encore.Client.assets;

/// <summary>
/// The spinner of the asset-loading wait display: it turns its node about the forward axis and shows its
/// picture only once it has been enabled for a second; disabling hides it at once. The picture is the other
/// behaviour on the same node (the UI layer's image).
/// </summary>
public sealed class _LoadAssetWatting : Behaviour
{
    public Behaviour? _iamge;
    public float Speed = -200f;
    public bool activite;

    protected override void Awake()
    {
        _iamge = Node.Components.OfType<Behaviour>().FirstOrDefault(b => !ReferenceEquals(b, this));
        if (_iamge is not null) _iamge.Enabled = false;
    }

    protected override void Update() => Node.Rotate(Vector3.UnitZ, Speed * Time.DeltaTime);

    protected override void OnEnable() => Invoke(nameof(Activite), 1f);

    protected override void OnDisable()
    {
        if (_iamge is not null) _iamge.Enabled = false;
        CancelInvoke(nameof(Activite));
    }

    public void Activite()
    {
        if (_iamge is not null) _iamge.Enabled = true;
    }
}
