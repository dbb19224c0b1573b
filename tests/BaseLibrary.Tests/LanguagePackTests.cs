using BaseLibrary;

namespace BaseLibrary.Tests;

public class LanguagePackTests
{
    private const string Source = """
        languages: { en: 1, de: 49, es: 34, pt: 351 }
        texts:
          Save: { en: "Save", de: "Speichern", es: "Guardar", pt: "Guardar" }
          Open: { en: "Open\\nfile", de: "Öffnen", es: "Abrir", pt: "Abrir" }
        """;

    [Theory]
    [InlineData(1, "Speichern", 49)]
    [InlineData(1, "Guardar", 34)]
    [InlineData(1, "Save", 82)]
    [InlineData(1, "Save", 1)]
    public void TranslatesByCountryCodeAndFallsBackToEnglish(int _, string expected, int code)
    {
        var pack = LanguagePack.Read(LanguagePack.FromYaml(Source).ToBytes());
        Assert.Equal(expected, pack.Translate("Save", code));
        Assert.Null(pack.Translate("Unknown", code));
    }

    [Fact]
    public void TheBinaryFormIsStableAndChecked()
    {
        var bytes = LanguagePack.FromYaml(Source).ToBytes();
        Assert.Equal(bytes, LanguagePack.Read(bytes).ToBytes());
        for (var i = 0; i < bytes.Length; i += 7)
        {
            var bad = (byte[])bytes.Clone();
            bad[i] ^= 1;
            Assert.Throws<InvalidDataException>(() => LanguagePack.Read(bad));
        }
        Assert.Throws<InvalidDataException>(() => LanguagePack.Read(bytes[..^1]));
    }

    [Fact]
    public void AMissingTranslationIsRefused()
    {
        var e = Assert.Throws<InvalidDataException>(() => LanguagePack.FromYaml("""
            languages: { en: 1, de: 49 }
            texts:
              Save: { en: "Save" }
            """));
        Assert.Contains("'Save'", e.Message);
        Assert.Contains("'de'", e.Message);
    }
}
