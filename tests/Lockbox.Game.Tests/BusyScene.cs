using Lockbox.Game.Core;
using Lockbox.Platform;

namespace Lockbox.Game.Tests;

/// <summary>A large idle level, shared by the allocation test and the frame benchmark.</summary>
public static class BusyScene
{
    public const int Items = 10_000;
    public const int Pending = 1_000;

    /// <summary>Objects each with a stored value and a click trigger whose end step counts on it.</summary>
    public static void Build(Engine e) => Build(e, Items);

    public static void Build(Engine e, int items)
    {
        for (int i = 0; i < items; i++)
        {
            var o = e.CreateObject("Item" + i);
            var saver = o.AddComponent<Saver>();
            saver.key = "item" + i;
            saver.value = "0";
            var click = o.AddComponent<DelayClick>();
            click.delayCount = 1e6f;
            click.delayEnd.Add(saver, "add", 1);
        }
    }

    /// <summary>Clicks the first triggers, leaving their end steps pending far in the future.</summary>
    public static List<DelayClick> StartPending(Engine e)
    {
        var clicks = new List<DelayClick>();
        e.FindObjectsOfType(clicks);
        for (int i = 0; i < Math.Min(Pending, clicks.Count); i++) clicks[i].clickMe();
        return clicks;
    }
}
