using VantorProject;

namespace Utilites
{
    /// <summary>
    /// One-shot, repeating and counted timers on the game clock (scaled time). A callback is matched by its target and
    /// method, so a caller can stop its own timer by naming the same method again.
    /// </summary>
    public class TimerManager : ITimeManager, IService
    {
        private static readonly object _sync = new();
        private readonly List<TimerControlling.Timer> _timers = new();

        /// <summary>Pending and finished-but-not-yet-removed timers, for tests and tools.</summary>
        public int Count => _timers.Count;

        public void AddTimer(OnTimerHandler handler, object[] parameters, float time, int id, bool loop) =>
            _timers.Add(new TimerControlling.Timer(handler, parameters, time, id, loop));

        public void AddTimer(OnTimerHandler handler, object[] parameters, float time, bool loop = false) =>
            _timers.Add(new TimerControlling.Timer(handler, parameters, time, loop));

        public void AddTimerIteraciy(OnTimerHandler handler, object[] parameters, float time, int count) =>
            _timers.Add(new TimerControlling.Timer(handler, parameters, time, count));

        public void StopTimer(OnTimerHandler handler, int id) => _timers.RemoveAll(t => Equals(t.Handler, handler) && t.idTimer == id);

        public void StopTimer(OnTimerHandler handler) => _timers.RemoveAll(t => Equals(t.Handler, handler));

        public void StopTimerAll() => _timers.Clear();

        public bool FindTimer(OnTimerHandler handler) => _timers.Any(t => Equals(t.Handler, handler));

        public void Init() { }
        public void FixedUpdate() { }

        /// <summary>Advances every timer from the newest to the oldest; a callback may add or stop timers meanwhile.</summary>
        public void Update()
        {
            lock (_sync)
            {
                for (var position = _timers.Count - 1; position >= 0; position--)
                {
                    if (_timers.Count == 0) break;
                    if (position >= _timers.Count) continue;
                    var timer = _timers[position];
                    if (timer.finished) _timers.RemoveAt(position);
                    else timer.Update();
                }
            }
        }
    }
}
