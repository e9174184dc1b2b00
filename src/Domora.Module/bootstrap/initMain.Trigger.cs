using Domora.Engine.Logging;

public partial class initMain
{
    /// <summary>
    /// Starts a pipeline run and returns at once; refused while a run is in progress. A failure the
    /// run passes on is logged as an unhandled error.
    /// </summary>
    public void TriggerUpdateProcess()
    {
        if (isUpdateInProgress)
        {
            Log.Warning("[initMain] 热更新流程正在进行中,忽略重复调用");
            return;
        }

        Log.Info("[initMain] 外部触发更新检查流程");
        DetachedTask.Forget(Check_updateAsync());
    }
}
