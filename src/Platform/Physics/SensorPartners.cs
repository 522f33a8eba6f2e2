namespace Engine.Physics;

/// <summary>
/// The bodies with a collider in the tree on a layer that meets a sensor layer: the only ones the sensor
/// pass must look at. Kept up to date from the bodies whose tree colliders or layers changed (and all
/// bodies when the layers that meet sensors change), so a pass never walks every body. Their colliders
/// are gathered again only after such a change.
/// </summary>
internal sealed class SensorPartners
{
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<PhysicsBody> _queued = new();
    private readonly List<Collider> _colliders = new();
    private bool _collidersDirty;

    /// <summary>The layers meeting a sensor layer that the list was made for; 0 while there is none (nothing is tracked then).</summary>
    public uint Layers { get; private set; }

    /// <summary>A body's tree colliders or their layers changed, or it left the world.</summary>
    public void Queue(PhysicsBody body)
    {
        if (Layers != 0 && !body.PartnerCheckQueued)
        {
            body.PartnerCheckQueued = true;
            _queued.Add(body);
        }
    }

    /// <summary>Brings the list up to date for the layers that meet a sensor layer now.</summary>
    public void Update(uint layers, List<PhysicsBody> bodies, List<PhysicsBody> staticBodies)
    {
        if (layers != Layers)
        {
            Layers = layers;
            _collidersDirty = true;
            for (var i = 0; i < _bodies.Count; i++)
            {
                _bodies[i].PartnerIndex = -1;
            }

            _bodies.Clear();
            _queued.AddRange(bodies);
            _queued.AddRange(staticBodies);
        }

        for (var i = 0; i < _queued.Count; i++)
        {
            var body = _queued[i];
            body.PartnerCheckQueued = false;
            var partner = !body.IsRemoved && (body.TreeLayers & layers) != 0;
            if (partner && body.PartnerIndex < 0)
            {
                body.PartnerIndex = _bodies.Count;
                _bodies.Add(body);
            }
            else if (!partner && body.PartnerIndex >= 0)
            {
                var last = _bodies[^1];
                _bodies[body.PartnerIndex] = last;
                last.PartnerIndex = body.PartnerIndex;
                _bodies.RemoveAt(_bodies.Count - 1);
                body.PartnerIndex = -1;
            }
        }

        _collidersDirty |= _queued.Count > 0;
        _queued.Clear();
    }

    /// <summary>
    /// The partner bodies' tree colliders with a shape on the layers that meet a sensor layer, as of the
    /// last <see cref="Update"/>: every change to a body's tree colliders, their shapes or layers queues it.
    /// </summary>
    public List<Collider> Colliders
    {
        get
        {
            if (_collidersDirty)
            {
                _collidersDirty = false;
                GatherColliders();
            }

            return _colliders;
        }
    }

    private void GatherColliders()
    {
        _colliders.Clear();
        for (var i = 0; i < _bodies.Count; i++)
        {
            var treeColliders = _bodies[i].TreeColliders;
            for (var j = 0; j < treeColliders.Count; j++)
            {
                var collider = treeColliders[j];
                if (collider.Shape != null && (Layers & (1u << collider.CachedLayer)) != 0)
                {
                    _colliders.Add(collider);
                }
            }
        }
    }
}
