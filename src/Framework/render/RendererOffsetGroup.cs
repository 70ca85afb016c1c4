/*
 * Moves a set of sorting groups together between layers and shifts their orders by a common
 * offset. Each group is registered with the layer and order it had, and new orders are computed
 * from that record rather than from the group's present value. InitLayers creates the list and
 * must run before a layer or offset can reach any group. The layer ids are static, shared by all
 * instances and filled on first use.
 */
using Engine;
using Engine.Rendering;

/// <summary>
/// Puts its sorting groups on one of the project's named sorting layers and shifts their orders by
/// a group offset. A registered group keeps the layer and order it had when registered; the offset
/// is always added to that order, so offsets can be set and reset any number of times.
/// </summary>
public class RendererOffsetGroup : Script
{
    /// <summary>
    /// FillLayerIds reads these by position, so reordering the names would give the fields the
    /// wrong ids.
    /// </summary>
    private static readonly string[] LayerNames =
        { "Ground", "GroundTop", "Scene", "Card", "CardAttack", "Effect", "Tips", "High", "EffectHigh", "Top" };

    // The project's sorting-layer ids, read once per process by the first group (or static call).
    public static int defaultLayerId = -1;
    public static int groundLayerId;
    public static int groundTopLayerId;
    public static int sceneLayerId;
    public static int cardLayerId;
    public static int cardAttackLayerId;
    public static int effectLayerId;
    public static int tipsLayerId;
    public static int highLayerId;
    public static int effectHighLayerId;
    public static int topLayerId;

    /// <summary>
    /// Null until InitLayers runs and again after OnDestroy; methods that find it null either
    /// return or call InitLayers.
    /// </summary>
    [Transient] private List<RenderOffsetChildElement>? _childGroups;
    private SortOffsetLayer _sortingGroup = SortOffsetLayer.Card;
    /// <summary>
    /// Starts as Default and takes the serialized layer in OnCreate. Groups added before that are
    /// moved along then, since SetLayer covers the whole list.
    /// </summary>
    [Transient] private SortOffsetLayer _currentLayer;
    private int _groupOffset;

    public int groupOffset => _groupOffset;

    protected override void OnCreate()
    {
        // InitLayers must come first: it records the object's own group before SetLayer changes
        // its layer, and SetLayer and UpdateOffset reach nothing while the list is null.
        InitLayers();
        SetLayer(_sortingGroup);
        _currentLayer = _sortingGroup;
        UpdateOffset();
    }

    public void InitLayers()
    {
        FillLayerIds();
        // An existing list is kept, because reading the groups again would record orders that
        // already include the offset.
        if (_childGroups != null) return;
        _childGroups = new List<RenderOffsetChildElement>();
        var own = GetComponent<SortingGroup>();
        if (own != null)
            _childGroups.Add(new RenderOffsetChildElement { group = own, layer = GetLayer(own.SortingLayerID), sortingOrder = own.SortingOrder });
    }

    private static void FillLayerIds()
    {
        // The value -1 marks the ids as not read yet; once the default id is stored, later calls
        // return here.
        if (defaultLayerId != -1) return;
        defaultLayerId = SortingLayer.DefaultId;
        groundLayerId = SortingLayer.NameToID(LayerNames[0]);
        groundTopLayerId = SortingLayer.NameToID(LayerNames[1]);
        sceneLayerId = SortingLayer.NameToID(LayerNames[2]);
        cardLayerId = SortingLayer.NameToID(LayerNames[3]);
        cardAttackLayerId = SortingLayer.NameToID(LayerNames[4]);
        effectLayerId = SortingLayer.NameToID(LayerNames[5]);
        tipsLayerId = SortingLayer.NameToID(LayerNames[6]);
        highLayerId = SortingLayer.NameToID(LayerNames[7]);
        effectHighLayerId = SortingLayer.NameToID(LayerNames[8]);
        topLayerId = SortingLayer.NameToID(LayerNames[9]);
    }

    /// <summary>The named layer of a sorting-layer id; an id that matches no named layer is <see cref="SortOffsetLayer.Default"/>.</summary>
    public static SortOffsetLayer GetLayer(int sortingLayerId)
    {
        FillLayerIds();
        // The ids are compared from Ground to Top, so if two were equal the earlier layer would be
        // returned.
        if (sortingLayerId == groundLayerId) return SortOffsetLayer.Ground;
        if (sortingLayerId == groundTopLayerId) return SortOffsetLayer.GroundTop;
        if (sortingLayerId == sceneLayerId) return SortOffsetLayer.Scene;
        if (sortingLayerId == cardLayerId) return SortOffsetLayer.Card;
        if (sortingLayerId == cardAttackLayerId) return SortOffsetLayer.CardAttack;
        if (sortingLayerId == effectLayerId) return SortOffsetLayer.Effect;
        if (sortingLayerId == tipsLayerId) return SortOffsetLayer.Tips;
        if (sortingLayerId == highLayerId) return SortOffsetLayer.High;
        if (sortingLayerId == effectHighLayerId) return SortOffsetLayer.EffectHigh;
        if (sortingLayerId == topLayerId) return SortOffsetLayer.Top;
        return SortOffsetLayer.Default;
    }

    public static void SetLayer(SortOffsetLayer layer, SortingGroup group)
    {
        FillLayerIds();
        group.SortingLayerID = layer switch
        {
            SortOffsetLayer.Ground => groundLayerId,
            SortOffsetLayer.GroundTop => groundTopLayerId,
            SortOffsetLayer.Scene => sceneLayerId,
            SortOffsetLayer.Card => cardLayerId,
            SortOffsetLayer.CardAttack => cardAttackLayerId,
            SortOffsetLayer.Effect => effectLayerId,
            SortOffsetLayer.Tips => tipsLayerId,
            SortOffsetLayer.High => highLayerId,
            SortOffsetLayer.EffectHigh => effectHighLayerId,
            SortOffsetLayer.Top => topLayerId,
            _ => defaultLayerId,
        };
    }

    /// <summary>Gives the object a sorting group on the layer; an order of 0 or more becomes its order, a negative one keeps it.</summary>
    public static void AddSortingLayer(SceneObject obj, SortOffsetLayer layer, int order)
    {
        // An existing sorting group is reused. It is not registered with any RendererOffsetGroup
        // here, so a group offset follows it only after AddChildGroup.
        var group = obj.GetComponent<SortingGroup>() ?? obj.AddComponent<SortingGroup>();
        SetLayer(layer, group);
        if (order >= 0) group.SortingOrder = order;
    }

    /// <summary>
    /// Changes where the groups are now, not the layer recorded for each, so RemoveChildGroup can
    /// still restore that. Groups added later also go to this layer.
    /// </summary>
    public void SetLayer(SortOffsetLayer layer)
    {
        _currentLayer = layer;
        if (_childGroups == null) return;
        foreach (var e in _childGroups)
            if (e.group.Alive()) SetLayer(layer, e.group);
    }

    /// <summary>
    /// Adds the offset to the recorded order, so repeated calls do not pile up: a group registered
    /// at 5 gets 205 with offset 200, then 255 with 250, and 5 again with 0.
    /// </summary>
    public void UpdateOffset()
    {
        if (_childGroups == null) return;
        foreach (var e in _childGroups)
            if (e.group.Alive()) e.group.SortingOrder = _groupOffset + e.sortingOrder;
    }

    public void AddChildGroup(SortingGroup? group)
    {
        if (!group.Alive()) return;
        if (_childGroups == null) InitLayers();
        // Layer and order are read before anything is changed, as these are the values
        // RemoveChildGroup gives back.
        var layer = GetLayer(group!.SortingLayerID);
        int order = group.SortingOrder;
        if (layer != _currentLayer) SetLayer(_currentLayer, group);
        // A group already registered is at most moved to the current layer. Registering it twice
        // would take its shifted order as the base: 5 with offset 200 is 205, and a second round
        // would make it 405.
        if (_childGroups!.Exists(e => e.group == group)) return;
        group.SortingOrder = order + _groupOffset;
        _childGroups.Add(new RenderOffsetChildElement { group = group, layer = layer, sortingOrder = order });
    }

    /// <summary>Gives a registered group its registered layer and order back and forgets it.</summary>
    public void RemoveChildGroup(SortingGroup? group)
    {
        if (!group.Alive() || _childGroups == null) return;
        // A group that was never registered is left untouched, as there is no earlier state to
        // restore.
        int index = _childGroups.FindIndex(e => e.group == group);
        if (index < 0) return;
        var e = _childGroups[index];
        SetLayer(e.layer, group!);
        group!.SortingOrder = e.sortingOrder;
        _childGroups.RemoveAt(index);
    }

    public void SetOffset(MaterialOffsetState state)
    {
        // The new step replaces the previous one. It is stored before the list is built, so that
        // UpdateOffset applies it to the object's own group as well.
        _groupOffset = (int)state;
        if (_childGroups == null) InitLayers();
        UpdateOffset();
    }

    public void ResetOffset()
    {
        // Unlike SetOffset, this does not create the list; without one, only the stored offset
        // changes.
        _groupOffset = 0;
        UpdateOffset();
    }

    public void SetEnabled(bool enabled)
    {
        // Acts on the groups registered at this moment; one added later keeps its own enabled
        // state.
        if (_childGroups == null) return;
        foreach (var e in _childGroups)
            if (e.group.Alive()) e.group.Enabled = enabled;
    }

    /// <summary>
    /// Only the records are dropped: groups that are still alive keep the layer and shifted order
    /// they have.
    /// </summary>
    protected override void OnDestroy() => _childGroups = null;
}
