namespace Skirmish.Game.Ui;

public partial class OptionsUi
{
    /// <summary>
    /// The player's preferences as the rest of the game reads them. Loaded from the settings store; a bool is
    /// stored as the int 1 or 0 and read as true exactly when the stored int is 1.
    /// </summary>
    public sealed class Options
    {
        public const int HELICOPTER_TYPE_PRESET1 = 0;
        public const int HELICOPTER_TYPE_PRESET2 = 1;
        public const int HELICOPTER_TYPE_CUSTOM = 2;
        public const int DIFFICULTY_EASY = 0;
        public const int DIFFICULTY_NORMAL = 1;
        public const int DIFFICULTY_HARD = 2;

        /// <summary>The smallest sensitivity stored or read: a look that does not move would leave the player stuck.</summary>
        public const float MIN_SENSITIVITY = 0.05f;
        /// <summary>The top of the look, helicopter and scope sensitivity sliders.</summary>
        public const float MAX_SENSITIVITY = 2f, MAX_SNIPER_MULTIPLIER = 1f;
        /// <summary>The field-of-view slider's range; a stored angle outside it is taken as damaged.</summary>
        public const float MIN_FIELD_OF_VIEW = 60f, MAX_FIELD_OF_VIEW = 120f;
        public const float DEFAULT_FIELD_OF_VIEW = 90f;

        public const string MOUSE_SENSITIVITY = "mouse sensitivity";
        public const string SNIPER_MULTIPLIER = "sniper multiplier";
        public const string MOUSE_INVERT = "mouse invert";
        public const string HELICOPTER_TYPE = "helicopter type 2";
        public const string HELICOPTER_SENSITIVITY = "helicopter sensitivity 2";
        public const string HELI_INVERT_PITCH = "helicopter invert pitch 2";
        public const string HELI_INVERT_YAW = "helicopter invert yaw";
        public const string HELI_INVERT_ROLL = "helicopter invert roll";
        public const string HELI_INVERT_THROTTLE = "helicopter invert throttle";
        public const string HITMARKERS = "hitmarkers2";
        public const string AUTO_RELOAD = "auto reload";
        public const string DIFFICULTY = "difficulty";
        public const string VEGETATION_DENSITY = "vegetation density";
        public const string FAST_VEGETATION_DENSITY = "fast vegetation density";
        public const string VEGETATION_DISTANCE = "vegetation distance";
        public const string MASTER_VOLUME = "master volume";
        public const string TOGGLE_AIM = "toggle aim";
        public const string TOGGLE_CROUCH = "toggle crouch";
        public const string FIELD_OF_VIEW = "field of view";

        public float mouseSensitivity = 0.5f;
        public float sniperMultiplier = 0.3f;
        public float helicopterSensitivity = 0.5f;
        public float vegetationDensity = 0.2f;
        public float vegetationDistance = 0.7f;
        public float masterVolume = 1f;
        public float fieldOfView = DEFAULT_FIELD_OF_VIEW;
        public bool mouseInvert;
        public bool hitmarkers = true;
        public bool heliInvertPitch;
        public bool heliInvertYaw;
        public bool heliInvertRoll;
        public bool heliInvertThrottle = true;
        public bool autoReload = true;
        public bool toggleAim;
        public bool toggleCrouch;
        public int helicopterType = HELICOPTER_TYPE_PRESET2;
        public int difficulty = DIFFICULTY_NORMAL;

        /// <summary>The key the vegetation density lives under at the current graphics quality.</summary>
        public static string VegetationDensityKey => IsFastQuality() ? FAST_VEGETATION_DENSITY : VEGETATION_DENSITY;

        /// <summary>A new record from the store, with the defaults for missing keys.</summary>
        public static Options Load()
        {
            var o = new Options
            {
                mouseSensitivity = Within(MOUSE_SENSITIVITY, MIN_SENSITIVITY, MAX_SENSITIVITY, 0.5f),
                sniperMultiplier = Within(SNIPER_MULTIPLIER, MIN_SENSITIVITY, MAX_SNIPER_MULTIPLIER, 0.3f),
                mouseInvert = Flag(MOUSE_INVERT, 0),
                helicopterType = (int)Within(HELICOPTER_TYPE, HELICOPTER_TYPE_PRESET1, HELICOPTER_TYPE_CUSTOM, HELICOPTER_TYPE_PRESET2),
                helicopterSensitivity = Within(HELICOPTER_SENSITIVITY, MIN_SENSITIVITY, MAX_SENSITIVITY, 0.5f),
                heliInvertPitch = Flag(HELI_INVERT_PITCH, 0),
                heliInvertYaw = Flag(HELI_INVERT_YAW, 0),
                heliInvertRoll = Flag(HELI_INVERT_ROLL, 0),
                heliInvertThrottle = Flag(HELI_INVERT_THROTTLE, 1),
                hitmarkers = Flag(HITMARKERS, 1),
                // Written by the screen, but reloading always stays automatic.
                autoReload = true,
                difficulty = (int)Within(DIFFICULTY, DIFFICULTY_EASY, DIFFICULTY_HARD, DIFFICULTY_NORMAL),
                vegetationDensity = IsFastQuality() ? Within(FAST_VEGETATION_DENSITY, 0f, 1f, 0f) : Within(VEGETATION_DENSITY, 0f, 1f, 0.2f),
                vegetationDistance = Within(VEGETATION_DISTANCE, 0f, 1f, 0.7f),
                masterVolume = Within(MASTER_VOLUME, 0f, 1f, 1f),
                toggleAim = Flag(TOGGLE_AIM, 0),
                toggleCrouch = Flag(TOGGLE_CROUCH, 0),
                fieldOfView = Within(FIELD_OF_VIEW, MIN_FIELD_OF_VIEW, MAX_FIELD_OF_VIEW, DEFAULT_FIELD_OF_VIEW, toDefault: true),
            };
            return o;
        }

        static bool Flag(string key, int missing) => Settings.GetInt(key, missing) == 1;

        /// <summary>
        /// The stored number (the default when none is stored). One outside what the screen offers is brought to
        /// the nearest end of that range, or to the default, with one log line.
        /// </summary>
        static float Within(string key, float min, float max, float fallback, bool toDefault = false)
        {
            float v = Settings.GetFloat(key, fallback);
            if (v >= min && v <= max) return v;
            float used = toDefault ? fallback : Math.Clamp(v, min, max);
            Log.Write($"Stored {key} {v} is outside {min}..{max}; {used} is used.");
            return used;
        }

        /// <summary>Stores the screen's current control values, then writes the store.</summary>
        public static void Save(OptionsUi screen)
        {
            StoreFloat(MOUSE_SENSITIVITY, screen.mouseSensitivity, MIN_SENSITIVITY);
            StoreFloat(SNIPER_MULTIPLIER, screen.sniperMultiplier, MIN_SENSITIVITY);
            StoreFloat(HELICOPTER_SENSITIVITY, screen.helicopterSensitivity);
            StoreFloat(VegetationDensityKey, screen.vegetationDensity);
            StoreFloat(VEGETATION_DISTANCE, screen.vegetationDistance);
            StoreFloat(MASTER_VOLUME, screen.masterVolume);
            StoreFloat(FIELD_OF_VIEW, screen.fieldOfView);
            StoreFlag(MOUSE_INVERT, screen.mouseInvert);
            StoreFlag(HELI_INVERT_PITCH, screen.heliInvertPitch);
            StoreFlag(HELI_INVERT_YAW, screen.heliInvertYaw);
            StoreFlag(HELI_INVERT_ROLL, screen.heliInvertRoll);
            StoreFlag(HELI_INVERT_THROTTLE, screen.heliInvertThrottle);
            StoreFlag(HITMARKERS, screen.hitmarkers);
            StoreFlag(AUTO_RELOAD, screen.autoReload);
            StoreFlag(TOGGLE_AIM, screen.toggleAim);
            StoreFlag(TOGGLE_CROUCH, screen.toggleCrouch);
            if (screen.helicopterType) Settings.SetInt(HELICOPTER_TYPE, screen.helicopterType!.value);
            if (screen.difficulty) Settings.SetInt(DIFFICULTY, screen.difficulty!.value);
            Settings.Save();
        }

        static void StoreFloat(string key, Slider? slider, float min = float.NegativeInfinity)
        {
            if (slider) Settings.SetFloat(key, MathF.Max(min, slider!.value));
        }

        static void StoreFlag(string key, Toggle? toggle)
        {
            if (toggle) Settings.SetInt(key, toggle!.isOn ? 1 : 0);
        }
    }
}
