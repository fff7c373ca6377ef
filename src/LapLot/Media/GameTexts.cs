namespace LapLot.Media;

/// <summary>Characters the game's own texts use beyond Latin, so the fonts are loaded with them.</summary>
public static class GameTexts
{
    /// <summary>Every character of the Chinese refusal and recall messages, the per-second label and the language menu's names.</summary>
    public const string ExtraCharacters = "现在不能出售你的车卖掉最后現賣掉妳後請等待到达终点達終點请秒简体中文繁體日本語";
}
