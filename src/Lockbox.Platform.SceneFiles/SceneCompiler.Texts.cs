using System.Reflection;
using Lockbox.Platform.Events;

namespace Lockbox.Platform.Content;

/// <summary>
/// The texts a player can see in a scene: settings marked [Text] (texts, lists of them, fields of settings records)
/// and the text arguments of event-list entries whose operation takes a [Text] parameter. A component's
/// "textContext" setting gives its texts their context. Read only when asked (the checker, the text extractor).
/// </summary>
internal sealed partial class SceneCompiler
{
    private const string ContextSetting = "textContext";

    private List<UsedText>? _texts;

    private void CollectTexts(List<UsedText> into)
    {
        foreach (var c in _components)
        {
            var context = "";
            foreach (var s in c.Sources)
                if (s.Key == ContextSetting && s.Value.Kind == JsonKind.String) context = s.Value.Text;
            foreach (var s in c.Sources)
            {
                var setting = c.Model.Find(s.Key);
                if (setting is not null) TextsOf(s.Value, setting.Type, setting.Member.IsDefined(typeof(TextAttribute), true), context, into);
            }
        }
    }

    private void TextsOf(JsonNode v, Type type, bool marked, string context, List<UsedText> into)
    {
        if (type == typeof(string))
        {
            if (marked && v.Kind == JsonKind.String && TextKey.NeedsTranslation(v.Text)) into.Add(new UsedText(new TextKey(context, v.Text), Line(v)));
            return;
        }
        if (typeof(EventListBase).IsAssignableFrom(type))
        {
            if (v.Kind == JsonKind.Array)
                foreach (var entry in v.Items) EntryText(entry, into);
            return;
        }
        var element = type.IsArray ? type.GetElementType() :
            type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
        if (element is not null)
        {
            if (v.Kind == JsonKind.Array)
                foreach (var item in v.Items) TextsOf(item, element, marked, context, into);
            return;
        }
        if (v.Kind != JsonKind.Object || !IsRecord(type)) return;
        var model = TypeModel.Of(type);
        foreach (var (key, _, value) in v.Members)
            if (model.Find(key) is { } field) TextsOf(value, field.Type, field.Member.IsDefined(typeof(TextAttribute), true), context, into);
    }

    /// <summary>{ "component": KIND, "op": NAME, "text": ... } where the kind's operation of that name takes a [Text] text.</summary>
    private void EntryText(JsonNode entry, List<UsedText> into)
    {
        if (entry.Kind != JsonKind.Object || entry["text"] is not { Kind: JsonKind.String } text || !TextKey.NeedsTranslation(text.Text)) return;
        if (entry["op"] is not { Kind: JsonKind.String } op || entry["component"] is not { Kind: JsonKind.String } kindName) return;
        if (FindKind(kindName.Text) is not { } kind) return;
        foreach (var m in kind.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.Name != op.Text) continue;
            var ps = m.GetParameters();
            if (ps.Length == 1 && ps[0].ParameterType == typeof(string) && ps[0].IsDefined(typeof(TextAttribute), true))
            {
                into.Add(new UsedText(new TextKey("", text.Text), Line(text)));
                return;
            }
        }
    }

    /// <summary>"file:line", as PO references are written.</summary>
    private static string Line(JsonNode v)
    {
        var where = v.Where;
        int last = where.LastIndexOf(':');
        return last > 0 ? where[..last] : where;
    }
}
