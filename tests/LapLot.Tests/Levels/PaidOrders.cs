namespace LapLot.Tests.Levels;

/// <summary>What the tests of paid orders share: the start's money, the fixed pack they buy, and a level opened to play.</summary>
internal static class PaidOrders
{
    public const double StartMoney = 1_000;
    public const double Pack5 = 8_880_000;

    /// <summary>Long enough for the save that follows a grant at start, which waits for the level to settle.</summary>
    public const double SettleSeconds = 0.3;

    /// <summary>The money as saved: balance and pending amount, to the cent (the roll-up leaves rounding dust).</summary>
    public static double Money(LevelsGame game) => Math.Round(LevelsGame.Amount(game.Game.CurrCurrency + game.Game.CurrencyToAdd), 2);

    /// <summary>Opens the level with the tutorial watched, as a returning player's game is.</summary>
    public static void OpenPlaying(LevelsGame game)
    {
        game.Open();
        game.Game.WatchedTutorial = 1;
    }
}
