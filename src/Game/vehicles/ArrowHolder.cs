using Core;
using Engine.Core;
using Engine.Rendering;

/// <summary>
/// The arrow over the player's car that points at the current target (a checkpoint, then the finish
/// truck) with the distance in whole units beside it, while the target is 8 units away or more.
/// </summary>
public class ArrowHolder : Engine.Core.Component
{
    public Transform? target;
    public SpriteRenderer? arrow;
    public float distance = 7.8f;
    public WorldText? distanceCount;
    public bool canShowArrow = true;

    // Labels for the distances a level shows are made once, so a steady frame allocates nothing.
    private static readonly string[] WholeUnits = Enumerable.Range(0, 4096).Select(d => d.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    // The label is rewritten only when the whole distance changes.
    private int _shownDistance = -1;

    protected override void OnEnable()
    {
        EventsController.AddListener<Transform>(EventsType.SetCheckpoint, SetCheckpoint);
        EventsController.AddListener(EventsType.ActivateCarArrow, ActivateArrow);
    }

    protected override void OnDisable()
    {
        EventsController.RemoveListener<Transform>(EventsType.SetCheckpoint, SetCheckpoint);
        EventsController.RemoveListener(EventsType.ActivateCarArrow, ActivateArrow);
    }

    protected override void Start()
    {
        target ??= GameController.instance.currentTarget;
        if (target == null) Hide();
    }

    public void SetCheckpoint(Transform targ) => target = targ;

    public void ActivateArrow() => canShowArrow = true;

    public void DeactivateArrow() => canShowArrow = false;

    protected override void Update()
    {
        if (target == null || !target.SceneObject.IsAlive) return;
        int d = (int)System.Numerics.Vector3.Distance(Transform.Position, target.Position);
        if (d > distance && canShowArrow)
        {
            Transform.LookAt(target);
            if (d != _shownDistance && distanceCount != null) distanceCount.Text = d < WholeUnits.Length ? WholeUnits[d] : d.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _shownDistance = d;
            if (arrow != null) arrow.Enabled = true;
        }
        else
        {
            Hide();
        }
    }

    private void Hide()
    {
        if (arrow != null) arrow.Enabled = false;
        if (distanceCount != null) distanceCount.Text = "";
        _shownDistance = -1;
    }
}
