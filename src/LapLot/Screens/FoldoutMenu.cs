using LapLot.Engine;

namespace LapLot.Screens;

/// <summary>
/// Settings that several screens read, kept with the running world. The language index: 0 English,
/// 1 simplified Chinese, 2 traditional Chinese; every new game starts in English.
/// </summary>
public static class FoldoutMenu
{
    public static int laguaID
    {
        get => WorldState.Of<State>().laguaID;
        set => WorldState.Of<State>().laguaID = value;
    }

    /// <summary>The foldout menu object, once it exists in a scene; popups hide it while they are open.</summary>
    public static IFoldout? Instance
    {
        get => WorldState.Of<State>().instance;
        set => WorldState.Of<State>().instance = value;
    }

    sealed class State
    {
        public int laguaID;
        public IFoldout? instance;
    }
}

public interface IFoldout
{
    void DeactivateFoldout();

    void ActivateFoldout();
}
