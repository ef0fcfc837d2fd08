/*
 * Schedules callbacks with their arguments. AddTimer returns no handle: stopping and finding take
 * the handler itself, so a caller must keep the delegate it added.
 */
namespace Utilites
{
    public interface ITimeManager
    {
        void AddTimer(OnTimerHandler handler, object[] parameters, float time, int id, bool loop);
        void AddTimer(OnTimerHandler handler, object[] parameters, float time, bool loop = false);
        void AddTimerIteraciy(OnTimerHandler handler, object[] parameters, float time, int count);
        void StopTimer(OnTimerHandler handler, int id);
        void StopTimer(OnTimerHandler handler);
        void StopTimerAll();
        bool FindTimer(OnTimerHandler handler);
    }
}
