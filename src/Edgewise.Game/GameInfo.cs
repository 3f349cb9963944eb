namespace Edgewise.Game;

/// <summary>Facts about the game build that hosts print and report.</summary>
public static class GameInfo
{
    public const string Title = "Edgewise";
}
