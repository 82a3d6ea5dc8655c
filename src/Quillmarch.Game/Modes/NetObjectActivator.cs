namespace Quillmarch.Game.Modes;

/// <summary>Switches a part of the map by who holds a control point, or by how far the cart has come.</summary>
public sealed class NetObjectActivator : Component
{
    public enum WhatToDo
    {
        Activate,
        Desactivate,
    }

    public SceneObject controlledObject = null!;
    public NetCPPoint? cpPoint;

    /// <summary>The condition holds while this group has the point.</summary>
    public int allyGroup = NetDamagable.NoGroup;

    /// <summary>In the cart mode, the condition holds while the delivered share lies between these two.</summary>
    public float minBombDeliveryProgress;
    public float maxBombDeliveryProgress = 1;

    /// <summary>What becomes of the object while the condition holds.</summary>
    public WhatToDo whatToDo;

    protected override void OnEnable()
    {
        WhileEnabled(NetCPPoint.OnPointCapturedEvent, OnPointCaptured);
        WhileEnabled(NetBDManager.OnDeliveredProgressFactorChangedEvent, OnCartMoved);
    }

    protected override void OnStart()
    {
        if (cpPoint.Exists())
            OnPointCaptured(cpPoint);
    }

    private void OnPointCaptured(NetCPPoint point)
    {
        if (point == cpPoint)
            Apply(point.AllyGroup == allyGroup);
    }

    private void OnCartMoved(float share) =>
        Apply(share >= minBombDeliveryProgress && share <= maxBombDeliveryProgress);

    private void Apply(bool holds) => controlledObject.SetActive(holds == (whatToDo == WhatToDo.Activate));
}
