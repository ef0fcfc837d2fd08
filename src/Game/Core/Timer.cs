/*
 * Counts down by the world's delta time on each Update and calls the handler once the remainder
 * drops below zero, then rearms or marks itself finished. Update does not test finished, so
 * TimerManager checks it first and removes the timer on a later pass. Removed timers can return
 * through Reuse, which overwrites every field.
 */
namespace Utilites.TimerControlling
{
    /// <summary>One pending timer.</summary>
    public class Timer
    {
        private float _time;
        private float _currentTime;
        private bool _loop;
        /// <summary>
        /// Repeats left after the next call: a count of 2 gives three calls, the last finding 0 and
        /// finishing.
        /// </summary>
        private int _count;
        private OnTimerHandler _handler;
        private object[] _parameters;

        public bool finished;
        public int idTimer;

        public Timer(OnTimerHandler handler, object[] parameters, float time, int id, bool loop)
        {
            _handler = handler; _parameters = parameters; _time = time; _currentTime = time; idTimer = id; _loop = loop;
        }

        public Timer(OnTimerHandler handler, object[] parameters, float time, bool loop)
        {
            _handler = handler; _parameters = parameters; _time = time; _currentTime = time; _loop = loop;
        }

        public Timer(OnTimerHandler handler, object[] parameters, float time, int count)
        {
            _handler = handler; _parameters = parameters; _time = time; _currentTime = time; _count = count;
        }

        public OnTimerHandler Handler => _handler;

        /// <summary>Makes a finished or stopped timer a new one, as if made with these values (a count of 0 is a
        /// one-shot timer, as is a loop of false).</summary>
        internal void Reuse(OnTimerHandler handler, object[] parameters, float time, int id, bool loop, int count)
        {
            _handler = handler; _parameters = parameters; _time = time; _currentTime = time; idTimer = id; _loop = loop; _count = count;
            finished = false;
        }

        public void Update()
        {
            _currentTime -= VantorProject.World.Time.DeltaTime;
            if (_currentTime >= 0) return;
            _handler(_parameters);
            // Restarts from the full time, dropping any overshoot, so a long frame still yields
            // one call.
            if (_loop) _currentTime = _time;
            else if (_count <= 0) finished = true;
            else
            {
                _count--;
                _currentTime = _time;
            }
        }
    }
}
