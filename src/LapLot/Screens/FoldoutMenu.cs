namespace LapLot.Screens;

/// <summary>
/// Settings that several screens read, kept with the running world. The language index: 0 English,
/// 1 simplified Chinese, 2 traditional Chinese; every new game starts in English.
/// </summary>
public static class FoldoutMenu
{
    public static int laguaID { get => GameState.Current.laguaID; set => GameState.Current.laguaID = value; }

    /// <summary>The foldout menu object, once it exists in a scene; popups hide it while they are open.</summary>
    public static IFoldout? Instance { get => GameState.Current.foldout; set => GameState.Current.foldout = value; }
}

public interface IFoldout
{
    void DeactivateFoldout();

    void ActivateFoldout();
}
