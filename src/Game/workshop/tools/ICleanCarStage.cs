/// <summary>What shows the repaired car at the last body repair step: the podium row (its selected podium hides the
/// broken car and shows the clean one).</summary>
public interface ICleanCarStage
{
    void ActivateCleanCar();
}
