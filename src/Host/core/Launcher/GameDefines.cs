/// <summary>Names of the persistent settings and of the sound groups and files shared by the scripts and the SDK code.</summary>
public static class GameDefines
{
    public static class SettingKeys
    {
        public const string VeyCurrencyCodeKey = "vey_currency_code";
        public const string VeyCacheItemID = "vey_cache_item_id";
        public const string VeyPurchaseKey = "VEY_PURCHASE_KEY";
        public const string VeyPriceExchangeRate = "VEY_PRICE_EXCHANGE_RATE";
        public const string VeyPriceSymbol = "VEY_PRICE_SYMBOL";
        public const string VeyPriceSymbolBack = "VEY_PRICE_SYMBOL_BACK";
        public const string NOTIFY_OPEN = "Setting.NOTIFY_OPEN";
        public const string SDK_INIT = "Setting.SDK_INIT";
        public const string LOGIN_UID = "Setting.LOGIN_UID";
        public const string SERVER_ID = "Setting.SERVER_ID";
        public const string PLAYER_NAME = "Setting.PLAYER_NAME";
        public const string PAY_LEVEL = "Setting.PAY_LEVEL";
        public const string PAY_MONTH_LEVEL = "Setting.PAY_MONTH_LEVEL";
        public const string SERVER_IP = "SERVER_IP";
        public const string SERVER_PORT = "SERVER_PORT";
        public const string SERVER_ZONE = "SERVER_ZONE";
        public const string ACCOUNT_ID = "Setting.LOGIN_ACCOUNT_ID_";
        public const string LANGUAGE = "Language";
        public const string FastChatServerInfo = "FastChatServerInfo";
        public const string FastChatServerInfoDebug = "FastChatServerInfoDebug";
    }

    public static class SoundGround
    {
        public const string Music = "Music";
        public const string Sound = "Sound";
        public const string Effect = "Effect";
        public const string Dub = "Dub";
    }

    public static class SoundAssets
    {
        public const string Music_Sfx_logo_loading = "battle_of_lepanto.ogg";
        public const string Music_Sfx_scene_change = "world_cloud.ogg";
        public const string Music_Sfx_click_tabs = "ui_tabs.ogg";
    }
}
