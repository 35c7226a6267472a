/*
 * Holds the panels' fixed label texts in Persian and English and keeps track of the language in
 * use. Build fills a two-dimensional table once, when the class is initialised, with a row for
 * each UiTextKey and a column for each LabelLanguage; Get then only indexes into it. Both enums
 * therefore double as array indexes, and their numbering has to stay unbroken from 0. SetLanguage
 * changes the shared Language and raises LanguageChanged, on which an awake FontFixer reads its
 * keyed labels again. Texts leave here unshaped, so the caller passes them through
 * PersianShaper.Shape before display.
 */
namespace Zorvek.Game;

/// <summary>The languages the panels' labels come in. The game speaks Persian; English is the
/// alternative for players who do not read it.</summary>
public enum LabelLanguage { Persian, English }

/// <summary>Every fixed label of the panels. Messages of the message box are not here (they are
/// the game's own English lines in both languages), but for the notices about the player's record,
/// which the player must be able to read.</summary>
public enum UiTextKey
{
    /// <summary>
    /// A key's position is its row in the table, so no member may be given an explicit value: a gap
    /// would push later keys past the last row, and a repeated value would make two keys share one.
    /// A new key may stand anywhere in the list, but it needs its own Set line in Build, or the
    /// class fails to initialise.
    /// </summary>
    TapToRun, TapToRunKeys, TapToRunPad, Mission, NewBest, NoBrowser,
    Settings, Store, Upgrades, Leaderboard, Worlds, Studio, Colours,
    Magnet, Shield, SuperCoin, Full, Coins, Seconds,
    GameOver, Best, ThisRun, Enemies, Boxes, Revive, Watch, MainMenu,
    Paused, Resume, Music, Sound, Notifications, Language, LanguageName, Fullscreen, WindowSize,
    PauseOnFocusLoss, On, Off, Buy, Pack1, Pack2, Pack3, Price, Back, Loading, Advertisement,
    AdThanks, Keys, KeysHint,
    TrainingText, TrainingJump, TrainingDash, TrainingDive,
    WorldBeach, WorldVolcano, WorldIndustrial, WorldUnderwater, WorldHere, WorldsPick,
    Controls, Gamepad, Swipes, Jump, Dash, Dive, Pause, PressAKey, MasterVolume, ReducedMotion, Ghosts,
    ResumeKeyHint, LeaveKeyHint, SwipeUp, SwipeRight, SwipeDown, GamepadBack, KeysFixed,
    PadJump, PadDash, PadDive, PadPause, PadBack,
    Rank, Name, Distance, You, Previous, Next, Register, Username, UsernameRules, RegisterHint, RegisterHint2, MobileNumber,
    Verify, VerifyTitle, VerifyCode, VerifyHint,
    Quit, RecordSetAside, RecordLost, RecordNotSaved, SaveDenied, SaveDiskFull,
    Replay, WatchRun, BestRun, ReplayLeave, ReplayKeysHint, ReplayEnded, ReplayUnplayable,
    WatchVerified, VerifiedNote,
    Daily, DailyRunOf, DailyTrainFirst, AllTime, DailyBoardOf,
}

/// <summary>The label table: each key's Persian and English text in reading order (unshaped).</summary>
public static class UiText
{
    /// <summary>
    /// Filled by the static initialiser, so an exception in Build surfaces as a
    /// TypeInitializationException at the first use of the class. Build must not read this field,
    /// which is still null while it runs.
    /// </summary>
    private static readonly string[,] s_table = Build();

    /// <summary>The language labels are shown in; changing it tells every <see cref="FontFixer"/>.</summary>
    public static LabelLanguage Language { get; private set; } = LabelLanguage.Persian;

    /// <summary>
    /// The event is static and holds a strong reference to its subscribers, so a component that
    /// adds a handler must remove it when destroyed, as FontFixer does in OnDestroy. Otherwise the
    /// dead panel stays in memory and goes on being relabelled.
    /// </summary>
    public static event Action? LanguageChanged;

    /// <summary>
    /// Changes the language for the running game only and stores nothing: UISettings.OnLanguage
    /// writes the setting itself, through Code, before it calls this. Handlers run before the
    /// method returns, so the keyed labels of awake fixers are already in the new language when
    /// OnLanguage goes on to refresh its own rows.
    /// </summary>
    public static void SetLanguage(LabelLanguage language)
    {
        // Setting the language already in use raises no event, so the labels are not shaped again
        // for nothing.
        if (language == Language) return;
        // Assigned before the event is raised because handlers call Get(key), which reads
        // Language; the other way round they would fetch the old texts again.
        Language = language;
        LanguageChanged?.Invoke();
    }

    /// <summary>The label in the current language, in reading order (shape it before showing).</summary>
    public static string Get(UiTextKey key) => Get(key, Language);

    /// <summary>
    /// Row by key, column by language: Get(UiTextKey.Mission, LabelLanguage.English) reads
    /// s_table[3, 1], "Mission". A number cast to either enum from outside its range throws
    /// IndexOutOfRangeException. A "{0}" in the entry comes back as it stands; only Format replaces
    /// it.
    /// </summary>
    public static string Get(UiTextKey key, LabelLanguage language) => s_table[(int)key, (int)language];

    /// <summary>An entry with a key name (or other text) put in for its "{0}".</summary>
    public static string Format(UiTextKey key, string value) => Get(key).Replace("{0}", value, StringComparison.Ordinal);

    /// <summary>The setting's spelling of a language: "fa" or "en".</summary>
    public static string Code(LabelLanguage language) => language == LabelLanguage.English ? "en" : "fa";

    /// <summary>
    /// The reverse of Code, but forgiving: null, an unknown code or "EN" in capitals gives Persian,
    /// since the comparison is exact. A damaged setting thus falls back to the default language
    /// instead of failing.
    /// </summary>
    public static LabelLanguage FromCode(string? code) => code == "en" ? LabelLanguage.English : LabelLanguage.Persian;

    /// <summary>
    /// Builds the whole table and checks it before handing it over, so Get needs no test for a
    /// missing entry.
    /// </summary>
    private static string[,] Build()
    {
        // The number of keys serves as the row count only because their values run from 0 without
        // gaps. The 2 is the number of languages: a third would need another column, another
        // parameter in Set, its own code in Code and FromCode, and a change to the two-way switch
        // in UISettings.OnLanguage.
        var t = new string[Enum.GetValues<UiTextKey>().Length, 2];
        // Column 0 is Persian and column 1 English, matching the order of LabelLanguage. The row
        // comes from the key, so the order of the calls below does not matter; a key set twice
        // silently keeps the later texts.
        void Set(UiTextKey k, string fa, string en) { t[(int)k, 0] = fa; t[(int)k, 1] = en; }
        Set(UiTextKey.TapToRun, "برای دویدن روی دونده بزنید", "Click the runner to run");
        Set(UiTextKey.TapToRunKeys, "برای دویدن Enter یا Space را بزنید", "Press Enter or Space to run");
        Set(UiTextKey.TapToRunPad, "برای دویدن A را بزنید", "Press A to run");
        Set(UiTextKey.Mission, "مأموریت", "Mission");
        Set(UiTextKey.NewBest, "رکورد تازه!", "New best!");
        Set(UiTextKey.NoBrowser, "مرورگری اینجا نیست؛ این نشانی را باز کنید: {0}", "No browser here; open {0}");
        Set(UiTextKey.Settings, "تنظیمات", "Settings");
        Set(UiTextKey.Store, "فروشگاه", "Store");
        Set(UiTextKey.Upgrades, "ارتقا", "Upgrades");
        Set(UiTextKey.Leaderboard, "جدول امتیاز", "Leaderboard");
        Set(UiTextKey.Worlds, "دنیاها", "Worlds");
        Set(UiTextKey.Studio, "وندراک", "Vendrak");
        Set(UiTextKey.Colours, "رنگ دونده", "Runner colour");
        Set(UiTextKey.Magnet, "آهنربا", "Magnet");
        Set(UiTextKey.Shield, "سپر", "Shield");
        Set(UiTextKey.SuperCoin, "سکه ویژه", "Super coin");
        // UIUpgrade.SetRow shows this in place of a price when the cost is -1.
        Set(UiTextKey.Full, "کامل", "Full");
        Set(UiTextKey.Coins, "سکه‌ها", "Coins");
        Set(UiTextKey.Seconds, "ثانیه", "s");
        Set(UiTextKey.GameOver, "پایان بازی", "Game over");
        Set(UiTextKey.Best, "بهترین", "Best");
        Set(UiTextKey.ThisRun, "این دور", "This run");
        Set(UiTextKey.Enemies, "دشمن‌ها", "Enemies");
        Set(UiTextKey.Boxes, "جعبه‌ها", "Boxes");
        Set(UiTextKey.Revive, "دوباره زنده شو", "Revive");
        Set(UiTextKey.Watch, "تماشای تبلیغ", "Watch an ad");
        Set(UiTextKey.MainMenu, "منوی اصلی", "Main menu");
        Set(UiTextKey.Paused, "توقف", "Paused");
        Set(UiTextKey.Resume, "ادامه", "Resume");
        Set(UiTextKey.Music, "موسیقی", "Music");
        Set(UiTextKey.Sound, "صدا", "Sound");
        Set(UiTextKey.Notifications, "اعلان‌ها", "Notifications");
        Set(UiTextKey.Language, "زبان", "Language");
        // Each column names its own language, so the settings row shows the language now in use,
        // not the one the button would switch to.
        Set(UiTextKey.LanguageName, "فارسی", "English");
        Set(UiTextKey.Fullscreen, "تمام صفحه", "Full screen");
        Set(UiTextKey.WindowSize, "اندازه پنجره", "Window size");
        Set(UiTextKey.PauseOnFocusLoss, "توقف با ترک پنجره", "Pause when the window is left");
        Set(UiTextKey.On, "روشن", "On");
        Set(UiTextKey.Off, "خاموش", "Off");
        Set(UiTextKey.Buy, "خرید", "Buy");
        Set(UiTextKey.Pack1, "کیسه سکه", "Coin pouch");
        Set(UiTextKey.Pack2, "صندوق سکه", "Coin chest");
        Set(UiTextKey.Pack3, "گنج", "Treasure");
        Set(UiTextKey.Price, "تومان", "toman");
        Set(UiTextKey.Back, "بازگشت", "Back");
        Set(UiTextKey.Loading, "در حال بارگذاری", "Loading");
        Set(UiTextKey.Advertisement, "تبلیغ", "Advertisement");
        Set(UiTextKey.AdThanks, "ممنون که تماشا کردید", "Thanks for watching");
        Set(UiTextKey.Keys, "کلیدها", "Keys");
        Set(UiTextKey.KeysHint, "بالا: پرش   راست: یورش   پایین: شیرجه   Esc: توقف", "Up: jump   Right: dash   Down: dive   Esc: pause");
        Set(UiTextKey.TrainingText, "آموزش: حرکتی را که دست نشان می‌دهد بزنید", "Training: make the move the hand shows");
        // The same words as Jump, Dash and Dive further down, but in rows of their own: rewording
        // one set leaves the other as it was.
        Set(UiTextKey.TrainingJump, "پرش", "Jump");
        Set(UiTextKey.TrainingDash, "یورش", "Dash");
        Set(UiTextKey.TrainingDive, "شیرجه", "Dive");
        Set(UiTextKey.WorldBeach, "ساحل", "Beach");
        Set(UiTextKey.WorldVolcano, "آتشفشان", "Volcano");
        Set(UiTextKey.WorldIndustrial, "کارخانه", "Industrial");
        Set(UiTextKey.WorldUnderwater, "زیر آب", "Underwater");
        Set(UiTextKey.WorldHere, "اینجا هستید", "You are here");
        Set(UiTextKey.WorldsPick, "یک دنیا را انتخاب کنید؛ دورهای بعدی از آن ادامه می‌دهند", "Pick a world; the runs after it carry on from there");
        Set(UiTextKey.Controls, "کنترل‌ها", "Controls");
        Set(UiTextKey.Gamepad, "دسته بازی", "Gamepad");
        Set(UiTextKey.Swipes, "کشیدن انگشت", "Swipes");
        Set(UiTextKey.Jump, "پرش", "Jump");
        Set(UiTextKey.Dash, "یورش", "Dash");
        Set(UiTextKey.Dive, "شیرجه", "Dive");
        Set(UiTextKey.Pause, "توقف", "Pause");
        Set(UiTextKey.PressAKey, "یک کلید بزنید", "Press a key");
        Set(UiTextKey.MasterVolume, "همه صداها", "All sound");
        Set(UiTextKey.ReducedMotion, "حرکت کمتر", "Reduced motion");
        Set(UiTextKey.Ghosts, "شبح‌ها در دوی روز", "Ghosts in the daily run");
        // The key's name goes in through Format, so the hint can follow whichever key it is given;
        // KeysHint and KeysFixed have their keys written into the text.
        Set(UiTextKey.ResumeKeyHint, "{0}: ادامه", "{0}: resume");
        Set(UiTextKey.LeaveKeyHint, "{0}: ترک دور", "{0}: leave the run");
        Set(UiTextKey.SwipeUp, "بالا: پرش", "Up: jump");
        Set(UiTextKey.SwipeRight, "راست: یورش", "Right: dash");
        Set(UiTextKey.SwipeDown, "پایین: شیرجه", "Down: dive");
        Set(UiTextKey.GamepadBack, "بازگشت", "Back");
        Set(UiTextKey.KeysFixed, "Esc: بازگشت   Enter: انتخاب   M: بی‌صدا", "Esc: back   Enter: choose   M: mute");
        // The gamepad's buttons: A, B and Start are printed on the pad; the D-pad's arrows are words.
        Set(UiTextKey.PadJump, "A / جهت بالا", "A / D-pad up");
        Set(UiTextKey.PadDash, "جهت راست", "D-pad right");
        Set(UiTextKey.PadDive, "جهت پایین", "D-pad down");
        Set(UiTextKey.PadPause, "Start", "Start");
        Set(UiTextKey.PadBack, "B", "B");
        Set(UiTextKey.Rank, "رتبه", "Rank");
        Set(UiTextKey.Name, "نام", "Name");
        Set(UiTextKey.Distance, "مسافت", "Distance");
        Set(UiTextKey.You, "شما", "You");
        Set(UiTextKey.Previous, "قبلی", "Previous");
        Set(UiTextKey.Next, "بعدی", "Next");
        Set(UiTextKey.Register, "ثبت نام", "Register");
        Set(UiTextKey.Username, "نام کاربری", "User name");
        // The 3 and 15 are plain text, while UIRegister.RuleBroken checks against the limits in
        // GameConfig. Whoever changes those limits must change both languages here too.
        Set(UiTextKey.UsernameRules, "3 تا 15 حرف لاتین، رقم یا فاصله", "3 to 15 letters, digits or blanks");
        Set(UiTextKey.RegisterHint, "نامی ثبت کنید تا به جدول امتیاز بپیوندید", "Register a name to join the leaderboard");
        Set(UiTextKey.RegisterHint2, "بهترین مسافت شما پس از هر دور فرستاده می‌شود", "Your best distance is sent after every run");
        Set(UiTextKey.MobileNumber, "شماره موبایل", "Mobile number");
        Set(UiTextKey.Verify, "تأیید", "Verify");
        Set(UiTextKey.VerifyTitle, "تأیید ثبت نام", "Verification");
        Set(UiTextKey.VerifyCode, "کد تأیید", "Verification code");
        Set(UiTextKey.VerifyHint, "کدی را که گرفته‌اید وارد کنید", "Type the code you were given");
        Set(UiTextKey.Quit, "خروج", "Quit");
        // Notices about the record's file, two lines on the message box; {0} is the file name kept
        // aside, or why the save failed.
        Set(UiTextKey.RecordSetAside, "رکورد شما خراب بود و رکورد تازه‌ای شروع شد.\nرکورد قبلی با این نام کنار گذاشته شد: {0}",
            "Your record was damaged, so a new one was started.\nThe old one is kept aside as {0}");
        // Has no "{0}", unlike RecordSetAside, because there is no kept file to name.
        Set(UiTextKey.RecordLost, "رکورد شما خراب بود و رکورد تازه‌ای شروع شد.\nرکورد قبلی را نمی‌شد کنار گذاشت.",
            "Your record was damaged, so a new one was started.\nThe old one could not be kept.");
        Set(UiTextKey.RecordNotSaved, "پیشرفت شما ذخیره نشد:\n{0}", "Your progress could not be saved:\n{0}");
        // This and the next entry are written to end RecordNotSaved's sentence, hence the small
        // first letter and no full stop: Format(UiTextKey.RecordNotSaved,
        // Get(UiTextKey.SaveDiskFull)) gives "Your progress could not be saved:", then "the disk
        // is full" on the second line.
        Set(UiTextKey.SaveDenied, "پوشه داده‌ها اجازه نوشتن نمی‌دهد", "the data folder cannot be written to");
        Set(UiTextKey.SaveDiskFull, "دیسک پر است", "the disk is full");
        Set(UiTextKey.Replay, "بازپخش", "Replay");
        Set(UiTextKey.WatchRun, "بازپخش", "Replay");
        Set(UiTextKey.BestRun, "بهترین دور", "Best run");
        Set(UiTextKey.ReplayLeave, "خروج", "Leave");
        Set(UiTextKey.ReplayKeysHint, "فاصله: مکث · چپ/راست: سرعت · Esc: خروج", "Space: pause · Left/Right: speed · Esc: leave");
        Set(UiTextKey.ReplayEnded, "پایان بازپخش", "End of the replay");
        Set(UiTextKey.ReplayUnplayable, "این بازپخش پخش نمی‌شود: {0}", "This replay cannot be played: {0}");
        Set(UiTextKey.WatchVerified, "تماشا", "Watch");
        Set(UiTextKey.VerifiedNote, "دورهای تأییدشده نشان دارند و تماشا می‌شوند", "Verified runs carry the seal and can be watched");
        Set(UiTextKey.Daily, "روزانه", "Daily");
        Set(UiTextKey.DailyRunOf, "دور روزانه · {0}", "Daily run · {0}");
        Set(UiTextKey.DailyTrainFirst, "اول آموزش را تمام کنید: این دور حرکت‌ها را یاد می‌دهد", "Finish the training first: this run teaches the moves");
        Set(UiTextKey.AllTime, "همه", "All time");
        Set(UiTextKey.DailyBoardOf, "جدول روز {0}", "The board of {0}");
        // A key without a Set line still has null in its row. Looking at the Persian column is
        // enough, since Set fills both columns together. Casting the row number back to UiTextKey
        // puts the key's name in the message, and the mistake shows at the first use of the class,
        // not when some panel happens to ask for that label.
        for (int i = 0; i < t.GetLength(0); i++)
            if (t[i, 0] == null) throw new InvalidOperationException($"label {(UiTextKey)i} has no text");
        return t;
    }
}
