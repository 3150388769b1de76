using Velkars.Engine.Core;
using Velkars.Engine.Effects;

namespace Velkars.Weapons;

public partial class VehWeapon
{
    /// <summary>One reusable instance of one effect template (muzzle flash, spent cases, overheat smoke).</summary>
    public sealed class WeaponEffect
    {
        private readonly GameObject? _template;
        private GameObject? _object;
        private Routine? _hide;

        public WeaponEffect(GameObject? template) => _template = template;

        public GameObject? Instance => EngineObject.IsValid(_object) ? _object : null;

        /// <summary>The instance placed at the fire point (made under <paramref name="parent"/> on first use); the caller activates it.</summary>
        public GameObject? GetEffect(Transform? firePoint, Transform? parent)
        {
            if (_template == null)
            {
                Log.Error("Weapon effect template is missing");
                return null;
            }
            if (firePoint == null)
            {
                Log.Error("[GetEffect] FirePoint is null");
                return null;
            }
            if (Instance == null)
            {
                _object = EngineObject.Instantiate(_template, firePoint.Position, firePoint.Rotation, parent);
                foreach (var ps in _object.GetComponentsInChildren<ParticleSystem>(true))
                    ps.Main.Loop = false;
            }
            else
                _object!.Transform.SetPositionAndRotation(firePoint.Position, firePoint.Rotation);
            return _object;
        }

        /// <summary>Hides the instance after <paramref name="delay"/> seconds; a later call restarts the wait.</summary>
        public void DisableEffect(float delay)
        {
            var host = WeaponUtils.UpdateProvider;
            if (host == null) return;
            if (_hide != null) host.StopRoutine(_hide);
            _hide = host.StartRoutine(HideAfter(delay));
        }

        private System.Collections.IEnumerator HideAfter(float delay)
        {
            float until = Time.Now + delay;
            while (Time.Now < until) yield return null;
            if (Instance is { } go) go.SetActive(false);
            _hide = null;
        }
    }
}
