/*
 * Runs a callback once after a delay, as a coroutine on this singleton component. Each PostCall
 * overload wraps its function and arguments in a parameterless closure, and all of them share the
 * one Delayed routine.
 */
using System.Collections;
using System.Globalization;
using Engine;

namespace Holdem.Core
{
    /// <summary>Delayed calls with 0 to 4 arguments on scaled game time; the handle stops a call.</summary>
    public sealed class CoroutineMgr : Vosk.ComponentSingleton<CoroutineMgr>
    {
        public Coroutine PostCall(Action function, float delayTime) =>
            StartCoroutine(Delayed(() => function(), delayTime));

        /// <summary>
        /// The argument is captured when PostCall is called, so reassigning the caller's variable
        /// during the delay does not change what the function receives.
        /// </summary>
        public Coroutine PostCall<T>(Action<T> function, T arg, float delayTime) =>
            StartCoroutine(Delayed(() => function(arg), delayTime));

        public Coroutine PostCall<T, U>(Action<T, U> function, T arg1, U arg2, float delayTime) =>
            StartCoroutine(Delayed(() => function(arg1, arg2), delayTime));

        public Coroutine PostCall<T, U, V>(Action<T, U, V> function, T arg1, U arg2, V arg3, float delayTime) =>
            StartCoroutine(Delayed(() => function(arg1, arg2, arg3), delayTime));

        public Coroutine PostCall<T, U, V, W>(Action<T, U, V, W> function, T arg1, U arg2, V arg3, W arg4, float delayTime) =>
            StartCoroutine(Delayed(() => function(arg1, arg2, arg3, arg4), delayTime));

        private static IEnumerator Delayed(Action call, float delay)
        {
            yield return new WaitForSeconds(delay);
            call();
        }
    }
}
