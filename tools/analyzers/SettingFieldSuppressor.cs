/*
 * Works inside the compiler: it receives the CS0649 reports of a compilation, traces each one back
 * to the symbol of its field, and answers with a suppression if the field carries the attribute.
 * The attribute type is looked up once per call and compared as a symbol, so one with the same
 * short name in another namespace does not count.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;

namespace KnifeOrbit.Analyzers;

/// <summary>
/// Silences "field is never assigned" for fields marked <c>[Setting]</c>: the content loader fills them from level
/// data, which the compiler cannot see. Every other never-assigned field is still reported.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class SettingFieldSuppressor : DiagnosticSuppressor
{
    /// <summary>
    /// Must equal the attribute's full metadata name. If the type is moved or renamed without a
    /// change here, the lookup gives null and nothing is suppressed.
    /// </summary>
    private const string SettingAttributeName = "KnifeOrbit.Platform.Core.SettingAttribute";

    private static readonly SuppressionDescriptor rule = new(
        id: "KO0001",
        suppressedDiagnosticId: "CS0649",
        justification: "Settings fields are assigned by the content loader from level data.");

    public override ImmutableArray<SuppressionDescriptor> SupportedSuppressions => ImmutableArray.Create(rule);

    public override void ReportSuppressions(SuppressionAnalysisContext context)
    {
        var settingAttribute = context.Compilation.GetTypeByMetadataName(SettingAttributeName);
        if (settingAttribute is null)
        {
            return;
        }

        foreach (var diagnostic in context.ReportedDiagnostics)
        {
            var tree = diagnostic.Location.SourceTree;
            // A diagnostic without a source location has no syntax from which to find a field.
            if (tree is null)
            {
                continue;
            }

            var model = context.GetSemanticModel(tree);
            // The report's span covers the field's name, so the node found is its declarator, for
            // which GetDeclaredSymbol returns the field itself.
            var node = tree.GetRoot(context.CancellationToken).FindNode(diagnostic.Location.SourceSpan);
            if (model.GetDeclaredSymbol(node, context.CancellationToken) is IFieldSymbol field &&
                HasAttribute(field, settingAttribute))
            {
                context.ReportSuppression(Suppression.Create(rule, diagnostic));
            }
        }
    }

    private static bool HasAttribute(IFieldSymbol field, INamedTypeSymbol attribute)
    {
        foreach (var data in field.GetAttributes())
        {
            // Matches the exact class only; an attribute derived from it would not silence the
            // warning.
            if (SymbolEqualityComparer.Default.Equals(data.AttributeClass, attribute))
            {
                return true;
            }
        }

        return false;
    }
}
