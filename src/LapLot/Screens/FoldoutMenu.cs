namespace LapLot.Screens;

/// <summary>Settings that several screens read. The language index: 0 English, 1 simplified Chinese, 2 traditional Chinese.</summary>
public static class FoldoutMenu
{
    public static int laguaID { get; set; }

    /// <summary>The foldout menu object, once it exists in a scene; popups hide it while they are open.</summary>
    public static IFoldout? Instance { get; set; }
}

public interface IFoldout
{
    void DeactivateFoldout();

    void ActivateFoldout();
}
