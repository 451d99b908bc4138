namespace Lockbox.Game.Mechanics;

/// <summary>Keeps the two-point line of its object's line renderer drawn between two scene objects.</summary>
[Description("Keeps the two-point line of its object's line renderer drawn between two scene objects.")]
public class LineController : Component, IUpdate
{
    [Description("The object the line starts at.")]
    public SceneObject? startObj;
    [Description("The object the line ends at.")]
    public SceneObject? endObj;

    private LineRenderer? _line;
    private bool _looked;

    /// <summary>The line renderer of the object; a missing one is a scene fault, named once in the log.</summary>
    private LineRenderer? Line
    {
        get
        {
            if (_looked) return _line;
            _looked = true;
            _line = GetComponent<LineRenderer>();
            if (_line is null) Engine.Log.Write($"{this}: no LineRenderer on the object, the line is not drawn");
            return _line;
        }
    }

    public void Update()
    {
        if (!Ref.Exists(startObj) || !Ref.Exists(endObj) || Line is not { } line) return;
        line.SetPosition(0, startObj!.Transform.Position);
        line.SetPosition(1, endObj!.Transform.Position);
    }

    protected override void Start() => _ = Line;

    [Description("Sets the start object and moves the line's start to it.")]
    public void setStartObj(SceneObject? value)
    {
        if (Line is not { } line) return;
        startObj = value;
        if (Ref.Exists(startObj)) line.SetPosition(0, startObj!.Transform.Position);
    }

    // Each step needs what the one before it set; an unset end stops it there, with the new end already kept.
    [Description("Sets the end object and draws (and shows) the line from the start to it.")]
    public void setEndObj(SceneObject? value)
    {
        if (Line is not { } line) return;
        endObj = value;
        if (!Ref.Exists(startObj)) return;
        line.SetPosition(0, startObj!.Transform.Position);
        if (!Ref.Exists(endObj)) return;
        line.SetPosition(1, endObj!.Transform.Position);
        SceneObject.SetActive(true);
    }

    [Description("Forgets the end, shrinks the line to its start and hides it.")]
    public void clear()
    {
        if (Line is not { } line) return;
        endObj = null;
        if (!Ref.Exists(startObj)) return;
        line.SetPosition(1, startObj!.Transform.Position);
        SceneObject.SetActive(false);
    }
}
