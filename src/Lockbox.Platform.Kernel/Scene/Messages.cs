namespace Lockbox.Platform.Scene;

/// <summary>Delivers an engine message to the components of an object that handle it, each call guarded.</summary>
internal static class Messages
{
    /// <summary>
    /// Calls <paramref name="deliver"/> for every component of <paramref name="o"/> that implements <typeparamref name="T"/>,
    /// on an active object; disabled components too unless <paramref name="enabledOnly"/>. A fault is logged and the
    /// next component still hears the message. Pass static lambdas so nothing is allocated.
    /// </summary>
    public static void Send<T, TArg>(SceneObject o, TArg arg, Action<T, TArg> deliver, bool enabledOnly = false) where T : class
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy) return;
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T handler || c.IsDestroyed || (enabledOnly && !c.IsActiveAndEnabled)) continue;
            try { deliver(handler, arg); }
            catch (Exception e) { o.Engine.ReportFault(c, e); }
        }
    }
}
