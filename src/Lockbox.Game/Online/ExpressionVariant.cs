using System.Globalization;
using System.Text.Json;

namespace Lockbox.Game.Online;

/// <summary>How an expression treats an index that is not a number and a last key that is absent.</summary>
public enum ExpressionVariant
{
    /// <summary>Both are errors (<see cref="ConnectController"/>).</summary>
    Strict,
    /// <summary>Both give the empty text (the record components).</summary>
    Lenient,
    /// <summary>A non-number index picks a random element among the first randomCount (<see cref="ConnectTextController"/>).</summary>
    RandomIndex,
}
