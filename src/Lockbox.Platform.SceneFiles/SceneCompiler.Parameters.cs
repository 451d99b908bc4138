namespace Lockbox.Platform.Content;

/// <summary>
/// Prefab parameters. A prefab's root may declare <c>"parameters": { "code": { "default": "2719" } }</c>; inside the
/// prefab, <c>{ "$param": "code" }</c> stands where a setting's value (or an entry's target or argument) would be; a
/// placement sets them once with <c>"parameters": { "code": "4096" }</c>. A value given by the placement is read where
/// the placement stands (its paths start from the scene's roots); a default is read inside the prefab.
/// </summary>
internal sealed partial class SceneCompiler
{
    private const string ParametersKey = "parameters";
    private const string ParameterRef = "$param";
    private static readonly string[] DeclarationKeys = ["default", "description"];

    /// <summary>The parameters of one placement of <paramref name="prefab"/>: its declarations bound to what the placement gives.</summary>
    private Dictionary<string, ParameterValue>? BindParameters(JsonNode placement, JsonNode root, Scope outer, Scope inner, string prefab, int parent)
    {
        var declared = new Dictionary<string, JsonNode?>(StringComparer.Ordinal);
        if (root[ParametersKey] is { } declarations)
        {
            if (declarations.Kind != JsonKind.Object)
                Problem(declarations, -1, $"\"{ParametersKey}\" must be an object of {{ \"name\": {{ \"default\": ... }} }}");
            else
                foreach (var (name, nameOffset, declaration) in declarations.Members)
                {
                    if (declaration.Kind != JsonKind.Object)
                    {
                        Problem(declaration, -1, $"parameter \"{name}\" must be an object {{ \"default\": ..., \"description\": ... }}, not {declaration.Describe()}");
                        continue;
                    }
                    foreach (var (key, keyOffset, _) in declaration.Members)
                        if (Array.IndexOf(DeclarationKeys, key) < 0)
                            ProblemAt(declaration.Source, keyOffset, -1, $"parameter \"{name}\": unknown key \"{key}\"{Suggest(key, DeclarationKeys)} (default, description)");
                    if (name.Length == 0) ProblemAt(declarations.Source, nameOffset, -1, "a parameter needs a name");
                    declared[name] = declaration["default"];
                }
        }
        var given = new Dictionary<string, ParameterValue>(StringComparer.Ordinal);
        if (placement[ParametersKey] is { } values)
        {
            if (values.Kind != JsonKind.Object)
                Problem(values, parent, $"\"{ParametersKey}\" must be an object of {{ \"name\": value }}");
            else
                foreach (var (name, nameOffset, value) in values.Members)
                {
                    if (!declared.ContainsKey(name))
                    {
                        ProblemAt(values.Source, nameOffset, parent, declared.Count == 0
                            ? $"prefab \"{prefab}\" takes no parameters"
                            : $"prefab \"{prefab}\" has no parameter \"{name}\"{Suggest(name, declared.Keys)} (its parameters: {string.Join(", ", declared.Keys)})");
                        continue;
                    }
                    // A placement inside a prefab may hand on one of that prefab's own parameters.
                    var v = value;
                    var scope = outer;
                    if (IsParameter(v) && !BindParameter(ref v, ref scope, parent)) continue;
                    given[name] = new ParameterValue(v, scope);
                }
        }
        if (declared.Count == 0) return null;
        var bound = new Dictionary<string, ParameterValue>(StringComparer.Ordinal);
        foreach (var (name, fallback) in declared)
        {
            if (given.TryGetValue(name, out var v)) bound[name] = v;
            else if (fallback is { } d) bound[name] = new ParameterValue(d, inner);
            else
            {
                Problem(placement["prefab"] ?? placement, parent, $"prefab \"{prefab}\" needs parameter \"{name}\" (it has no \"default\"): give it in the placement's \"{ParametersKey}\"");
                // Known but unbound: its uses inside the prefab are not also reported as naming no parameter.
                bound[name] = new ParameterValue(placement, inner, Missing: true);
            }
        }
        return bound;
    }

    /// <summary>Whether <paramref name="v"/> is written <c>{ "$param": NAME }</c>.</summary>
    private static bool IsParameter(JsonNode v) => v.Kind == JsonKind.Object && v.Members.Count == 1 && v[ParameterRef] is not null;

    /// <summary>Replaces a <c>{ "$param": NAME }</c> by the value it stands for, and the scope by the value's; false (with a problem) when it stands for nothing.</summary>
    private bool BindParameter(ref JsonNode v, ref Scope scope, int owner)
    {
        var name = v[ParameterRef]!.Value;
        if (name.Kind != JsonKind.String)
        {
            Problem(name, owner, $"\"{ParameterRef}\" must be the name of a parameter of the prefab, not {name.Describe()}");
            return false;
        }
        if (scope.Parameters is not { } parameters)
        {
            Problem(name, owner, $"\"{ParameterRef}\": \"{name.Text}\" stands for a parameter of the prefab it is in, and this file declares none (\"{ParametersKey}\" on the prefab's root)");
            return false;
        }
        if (!parameters.TryGetValue(name.Text, out var value))
        {
            Problem(name, owner, $"\"{ParameterRef}\": the prefab has no parameter \"{name.Text}\"{Suggest(name.Text, parameters.Keys)} (its parameters: {string.Join(", ", parameters.Keys)})");
            return false;
        }
        if (value.Missing) return false;
        v = value.Value;
        scope = value.Scope;
        return true;
    }
}
