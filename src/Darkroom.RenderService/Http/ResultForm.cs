using Microsoft.Net.Http.Headers;

namespace Darkroom.RenderService.Http;

/// <summary>The form a finished result is sent in, chosen by the poll's Accept header.</summary>
public enum ResultForm
{
    /// <summary>A JSON array of base64-encoded images, rough to final.</summary>
    JsonList,

    /// <summary>The final image file itself.</summary>
    RawImage,

    /// <summary>The client accepts neither form.</summary>
    NotAcceptable,
}

/// <summary>Chooses the <see cref="ResultForm"/> from an Accept header; JSON when the header is absent or the two tie.</summary>
public static class ResultForms
{
    /// <summary>Reads the header values by their quality factors.</summary>
    public static ResultForm Choose(IList<string>? accept)
    {
        if (accept is null || accept.Count == 0 || accept.All(string.IsNullOrWhiteSpace)) return ResultForm.JsonList;
        if (!MediaTypeHeaderValue.TryParseList(accept, out var ranges) || ranges.Count == 0) return ResultForm.JsonList;

        double json = -1, image = -1;
        int jsonSpecificity = -1, imageSpecificity = -1;
        foreach (var range in ranges)
        {
            var type = range.Type.Value?.ToLowerInvariant();
            var subType = range.SubType.Value?.ToLowerInvariant();
            var quality = range.Quality ?? 1.0;
            // The most specific range that matches a form decides its quality, as HTTP content negotiation has it.
            if (type == "*" && subType == "*")
            {
                Consider(ref json, ref jsonSpecificity, quality, 0);
                Consider(ref image, ref imageSpecificity, quality, 0);
            }
            else if (type == "application" && subType == "*") Consider(ref json, ref jsonSpecificity, quality, 1);
            else if (type == "application" && subType == "json") Consider(ref json, ref jsonSpecificity, quality, 2);
            else if (type == "image" && subType == "*") Consider(ref image, ref imageSpecificity, quality, 1);
            else if (type == "image") Consider(ref image, ref imageSpecificity, quality, 2);
        }

        if (json <= 0 && image <= 0) return ResultForm.NotAcceptable;
        return image > json ? ResultForm.RawImage : ResultForm.JsonList;
    }

    private static void Consider(ref double quality, ref int specificity, double candidate, int candidateSpecificity)
    {
        if (candidateSpecificity < specificity) return;
        if (candidateSpecificity > specificity) quality = candidate;
        else quality = Math.Max(quality, candidate);
        specificity = candidateSpecificity;
    }
}
