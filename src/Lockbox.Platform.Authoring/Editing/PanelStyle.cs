namespace Lockbox.Platform.Authoring.Editing;

/// <summary>How the window draws a panel item.</summary>
public enum PanelStyle { Back, Heading, Row, Selected, Dim, Field, Problem, Status, Button, Entry }
