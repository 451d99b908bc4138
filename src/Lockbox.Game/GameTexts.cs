namespace Lockbox.Game;

/// <summary>What the game tells the text tools: which members of the table service's documents players read.</summary>
public static class GameTexts
{
    /// <summary>
    /// The opening line and the asks and answers of a served conversation (DialogueDynamic), the riddle's question and
    /// a clue's text (ConnectTextController reads the member a scene names: these are the ones the rooms name).
    /// </summary>
    public static readonly IReadOnlyCollection<string> OnlineKeys = ["strat", "ask", "ans", "q", "text"];
}
