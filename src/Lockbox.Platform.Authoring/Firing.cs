/*
 * Keeps one event-list call with its time and frame; the text is built only when asked for, from
 * the list and entry as they are then.
 */
using Lockbox.Platform.Events;

namespace Lockbox.Platform.Authoring;

/// <summary>One call made by a firing event list.</summary>
public readonly record struct Firing(double Time, long Frame, EventListBase List, EventEntry Entry)
{
    /// <summary>"source object.list → target.operation(argument)".</summary>
    public override string ToString() => $"{Frame} {Time:0.000}s {Describe(List, Entry)}";

    public static string Describe(EventListBase list, EventEntry entry)
    {
        // A list with no source object prints as "(code)", without its name.
        string source = list.Source is { } s ? $"{s.Path}.{list.Name}" : "(code)";
        string target = entry.Target?.Path ?? "?";
        // Operations on the scene object itself carry no kind prefix.
        string kind = entry.ComponentKind == Scene.ComponentTypes.SceneObjectKind ? "" : entry.ComponentKind + ".";
        // No argument leaves the parentheses empty, while a null one prints "null"; numbers ignore
        // the machine's culture.
        string arg = entry.ArgumentKind == ArgumentKind.None ? "" : entry.Argument switch
        {
            Scene.SceneObject o => o.Path,
            Scene.Component c => $"{c.SceneObject.Path}:{c.GetType().Name}",
            string t => $"\"{t}\"",
            IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
            var other => other?.ToString() ?? "null",
        };
        // Target Door, kind Animator, operation Play and text Open end as
        // Door:Animator.Play("Open").
        return $"{source} → {target}:{kind}{entry.Operation}({arg})";
    }
}
