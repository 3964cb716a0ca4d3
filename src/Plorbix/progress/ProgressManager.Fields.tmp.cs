// TEMPORARY stand-in for the live-counter fields that ProgressManager.cs (branch board) declares, so the
// record code builds on its own. The project file drops it as soon as ProgressManager.cs exists; delete it then.
namespace Plorbix;

public partial class ProgressManager : Component
{
    public string dataName = DataNameDefault;
    public DataSave ds = new();
    public readonly ReactiveProperty<int> score = new();
    public readonly ReactiveProperty<int> score20 = new();
    public readonly ReactiveProperty<int> stepCurrent = new();
    public readonly ReactiveProperty<float> timerCurrent = new();

}
