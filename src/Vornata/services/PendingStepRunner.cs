using Vornata.Runtime.Core;

namespace Vornata.Player;

// Stand-in until the shared step runner lands; removed when it is merged.
internal static class StepRunner
{
    public static StepHandle Start(IEnumerator<StepWait?> step) => RuntimeContext.Current.Loop.StartStep(step);
    public static void Stop(StepHandle? handle) => RuntimeContext.Current.Loop.StopStep(handle);
}
