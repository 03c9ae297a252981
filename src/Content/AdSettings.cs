/*
 * Keeps the build's ad ids and test devices, which Apply copies onto an ad controller.
 */
using System.Numerics;
using Vessoria.Gameplay;

namespace Vessoria.Content;

/// <summary>The advertising ids and test devices of the build: settings read only by the ad service.</summary>
public static class AdSettings
{
    public const string RewardedGameId = "4271930";
    public const string BannerUnit = "vessoria-banner-bottom";
    public const string InterstitialUnit = "vessoria-interstitial";
    public static readonly string[] TestDevices =
    [
        "SIMULATOR",
        "3F2A9C4E7B1D4E6F8A0B2C4D6E8F0A1B",
        "7C1E5A9D3B2F4C6E8A0D1F3B5C7E9A2D",
        "A4B6C8D0E2F4A6B8C0D2E4F6A8B0C2D4",
        "0F1E2D3C4B5A69788796A5B4C3D2E1F0",
        "5D4C3B2A19087F6E5D4C3B2A1908F7E6",
    ];

    public static void Apply(AdmobController c)
    {
        // Both platforms get the same id, here and in the two lines below.
        c.orvaneIdAndroid = c.orvaneIdiOS = RewardedGameId;
        c.bannerIdAndroid = c.bannerIdiOS = BannerUnit;
        c.interIdAndroid = c.interIdiOS = InterstitialUnit;
        // This adds to the controller's list, which must already exist; a second Apply on the same
        // controller would enter the devices twice.
        c.testDevices.AddRange(TestDevices);
    }
}
