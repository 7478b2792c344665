using Kerbside.Engine;

namespace com.brindlecove.Gameplay;

/// <summary>
/// Where an awarded coin's value goes: through the scene's coin manager when there is one (it credits the classic
/// game manager it found at its start), otherwise straight to the classic game manager. Without a game manager to
/// credit, nothing can be paid, and an award says so instead of pretending to pay.
/// </summary>
internal static class CoinCredit
{
    /// <summary>The classic game manager a coin of <paramref name="engine"/> would be credited to, or null.</summary>
    public static GameManager? Payee(EngineCore engine) =>
        Singleton<CoinManager>.In(engine) is { } coins ? coins.CreditTarget : Singleton<GameManager>.In(engine);

    /// <summary>Credits <paramref name="value"/>; false (and nothing changed) when there is no game manager to credit.</summary>
    public static bool Pay(EngineCore engine, int value)
    {
        if (Payee(engine) is not { } gm) return false;
        gm.UpdateInGameCurrency(value);
        return true;
    }
}
