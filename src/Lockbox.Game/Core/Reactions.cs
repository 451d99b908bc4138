namespace Lockbox.Game.Core;

/// <summary>
/// The reaction conventions that triggers, counters and other components share. Each helper works on the
/// component's own public fields (passed by reference), so every component keeps the field names its scenes use,
/// and none of them allocates.
/// </summary>
public static class Reactions
{
    // ---- the delayed response ----------------------------------------------------------------------

    /// <summary>
    /// Starts a delayed response when <paramref name="ready"/> is set: clears it, fires <paramref name="start"/> and
    /// schedules <paramref name="owner"/>'s own <paramref name="endOperation"/> after <paramref name="delay"/> seconds
    /// of game time (never in the same frame, never cancelled). A trigger that arrives while not ready is dropped.
    /// The flag is cleared before the start list fires so that a start list calling back into its own trigger
    /// cannot start a second response.
    /// </summary>
    /// <returns>Whether the response started.</returns>
    public static bool StartDelayed(Component owner, ref bool ready, EventList? start, float delay, string endOperation)
    {
        if (!ready) return false;
        ready = false;
        StartDelayed(owner, start, delay, endOperation);
        return true;
    }

    /// <summary>A delayed response without a ready flag: fires <paramref name="start"/> and schedules the end step.</summary>
    public static void StartDelayed(Component owner, EventList? start, float delay, string endOperation)
    {
        start?.Invoke();
        owner.Schedule(endOperation, delay);
    }

    /// <summary>The end step: fires <paramref name="end"/>, then makes the component ready again.</summary>
    public static void EndDelayed(ref bool ready, EventList? end)
    {
        end?.Invoke();
        ready = true;
    }

    // ---- the a/b check toggle ----------------------------------------------------------------------

    /// <summary>
    /// Switches the toggle on an accepted trigger: from b (<paramref name="check"/> false) to a, firing
    /// <paramref name="aCheck"/>, or from a to b, firing <paramref name="bCheck"/>. Nothing when <paramref name="on"/> is off.
    /// </summary>
    public static void SwitchAb(bool on, ref bool check, EventList? aCheck, EventList? bCheck)
    {
        if (on) SetAb(on, ref check, !check, aCheck, bCheck);
    }

    /// <summary>Enters side a (<paramref name="value"/> true) or b and fires that side's list, even if already there.</summary>
    public static void SetAb(bool on, ref bool check, bool value, EventList? aCheck, EventList? bCheck)
    {
        if (!on) return;
        check = value;
        (value ? aCheck : bCheck)?.Invoke();
    }

    // ---- the click group queue ---------------------------------------------------------------------

    /// <summary>
    /// Takes the first list of the queue and fires it. The list leaves the queue before it fires, so a list that
    /// clicks its own trigger again moves on to the next one instead of repeating itself.
    /// </summary>
    /// <returns>False when the queue is empty (the caller then starts its delayed response).</returns>
    public static bool TakeFromQueue(List<EventList>? queue)
    {
        if (queue is null || queue.Count == 0) return false;
        var first = queue[0];
        queue.RemoveAt(0);
        first?.Invoke();
        return true;
    }

    // ---- the reach test ----------------------------------------------------------------------------

    /// <summary>
    /// Whether <paramref name="self"/> lies strictly nearer than <paramref name="reach"/> to the player whose eyes the
    /// camera is (<see cref="Reach"/>). Without a camera (unset or destroyed) the distance is 0: any positive reach
    /// passes, 0 or less blocks.
    /// </summary>
    public static bool InReach(Camera? camera, Component self, float reach) =>
        (Ref.Exists(camera) ? Reach(camera!, self.SceneObject) : 0f) < reach;

    /// <summary>
    /// How far the player whose eyes <paramref name="camera"/> is stands from <paramref name="o"/>: from the nearest
    /// point of the body, feet to eyes (the character controller the camera rides on; the eye alone without one), to
    /// the nearest point of what is seen of the thing (<see cref="Distance"/>). A player reaches as far down to a
    /// tray on the floor or a box on a low shelf as straight ahead: measured from the eye alone, a thing below it
    /// was out of reach from where it already filled the view.
    /// </summary>
    public static float Reach(Camera camera, SceneObject o)
    {
        var eye = camera.Transform.Position;
        float feet = eye.Y;
        for (var p = camera.SceneObject.Parent; p is not null; p = p.Parent)
            if (p.GetComponent<CharacterController>() is { Enabled: true } body)
            {
                feet = MathF.Min(eye.Y, body.Bounds.Min.Y);
                break;
            }
        float best = float.MaxValue;
        Nearest(eye, feet, o, ref best);
        if (best != float.MaxValue) return best;
        var at = o.Transform.Position;
        return Vector3.Distance(eye with { Y = Math.Clamp(at.Y, feet, eye.Y) }, at);
    }

    /// <summary>
    /// How far <paramref name="from"/> is from what the player sees of <paramref name="o"/>: the nearest point of the
    /// solid colliders on it and below it, or its position when it has none. A wide cupboard is then in reach from
    /// in front of any of its doors, not only from its centre.
    /// </summary>
    public static float Distance(Vector3 from, SceneObject o)
    {
        float best = float.MaxValue;
        Nearest(from, from.Y, o, ref best);
        return best == float.MaxValue ? Vector3.Distance(from, o.Transform.Position) : best;
    }

    /// <summary>The nearest distance from the upright line from <paramref name="top"/> down to <paramref name="bottom"/> to the solid colliders of <paramref name="o"/> and below it.</summary>
    private static void Nearest(Vector3 top, float bottom, SceneObject o, ref float best)
    {
        if (!o.ActiveInHierarchy) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider { isTrigger: false, IsUsable: true } c) continue;
            var b = c.Bounds;
            float dx = MathF.Max(0, MathF.Max(b.Min.X - top.X, top.X - b.Max.X));
            float dz = MathF.Max(0, MathF.Max(b.Min.Z - top.Z, top.Z - b.Max.Z));
            float dy = MathF.Max(0, MathF.Max(b.Min.Y - top.Y, bottom - b.Max.Y));
            float d = MathF.Sqrt(dx * dx + dy * dy + dz * dz);
            if (d < best) best = d;
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Nearest(top, bottom, children[i], ref best);
    }

    /// <summary>
    /// Whether the "Click" button was released as a click of every trigger in reach. With an aiming dot on the
    /// screen the dot carries the press to what it is on instead, so a press never uses something across the room.
    /// </summary>
    public static bool ButtonClicked(Engine engine) =>
        engine.Input.GetButtonUp(ClickButton) && engine.Pointer.DotPosition is null;

    /// <summary>The interact button.</summary>
    public const string ClickButton = "Click";

    // ---- switching single entries ------------------------------------------------------------------

    /// <summary>Switches entry <paramref name="index"/> of a list on or off; an index outside the list does nothing.</summary>
    public static void SetEntry(EventList? list, int index, bool on) => list?.SetEntryState(index, on);

    /// <summary>Switches entry <paramref name="index"/> of every list; lists without that entry stay as they are.</summary>
    public static void SetEntryInAll(List<EventList>? lists, int index, bool on)
    {
        if (lists is null) return;
        for (int i = 0; i < lists.Count; i++) lists[i]?.SetEntryState(index, on);
    }

    /// <summary>Fires list <paramref name="index"/> of <paramref name="lists"/>; an index outside does nothing.</summary>
    /// <returns>Whether a list fired.</returns>
    public static bool FireAt(List<EventList>? lists, int index)
    {
        if (lists is null || index < 0 || index >= lists.Count) return false;
        lists[index]?.Invoke();
        return true;
    }
}
