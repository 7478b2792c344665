/// <summary>
/// The stations of the toolkit gallery, in the order Prev/Next pages through them: one line per station, grouped by
/// the toolkit they show.
/// </summary>
public static class ToolkitStations
{
    public static IReadOnlyList<Func<ToolkitStation>> All { get; } =
    [
        // Runtime services, device adaptation, numbers and template lists
        () => new CentralizerStation(),
        () => new PoolStation(),
        () => new UtilitiesStation(),
        () => new HapticsStation(),
        () => new ScreenBandsStation(),
        () => new NumbersStation(),
        () => new TemplateListsStation(),

        // Coins, rewards and progression
        () => new WalletStation(),
        () => new CoinsStation(),
        () => new PowerUpsStation(),
        () => new SkillsStation(),
        () => new QuestsStation(),
        () => new ItemShopStation(),
        () => new TutorialsStation(),
        () => new WelcomeBackStation(),

        // Monetization, audio and widgets
        () => new AdsStation(),
        () => new OfferStation(),
        () => new SoundBoardStation(),
        () => new WidgetsStation(),

        // Camera, motion and effects
        () => new TouchPathsStation(),
        () => new AimPowerTimeStation(),
        () => new ParticlesStation(),
        () => new MeshDentsStation(),
        () => new DecalsStation(),
        () => new CameraRigStation(),
        () => new DayLightStation(),
        () => new EarningsStation(),
    ];
}
