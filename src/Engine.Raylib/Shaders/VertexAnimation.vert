#version 330
// Vertex-frame quads: four key poses and opacities per vertex, played from the material's start time.
// position = pose 0; normal = pose 1 x, y, t1; tangent = pose 2 x, y, t2, pose 3 x; uv2 = pose 3 y, t3;
// colour r, g, b, a = opacity at t1, t2, t3, t0. Linear between keys, held before t0 and after t3.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec2 vertexTexCoord2;
in vec3 vertexNormal;
in vec4 vertexTangent;
in vec4 vertexColor;

uniform mat4 mvp;
uniform float elapsed;

out vec2 fragTexCoord;
out float fragAlpha;

void main()
{
    vec2 p0 = vertexPosition.xy;
    vec2 p1 = vertexNormal.xy;
    vec2 p2 = vertexTangent.xy;
    vec2 p3 = vec2(vertexTangent.w, vertexTexCoord2.x);
    float t1 = vertexNormal.z;
    float t2 = vertexTangent.z;
    float t3 = vertexTexCoord2.y;
    vec4 a = vertexColor;
    vec2 p;
    float alpha;
    if (elapsed <= 0.0) {
        p = p0; alpha = a.a;
    } else if (elapsed < t1) {
        float s = t1 > 0.0 ? elapsed / t1 : 1.0;
        p = mix(p0, p1, s); alpha = mix(a.a, a.r, s);
    } else if (elapsed < t2) {
        float s = (elapsed - t1) / max(t2 - t1, 1e-6);
        p = mix(p1, p2, s); alpha = mix(a.r, a.g, s);
    } else if (elapsed < t3) {
        float s = (elapsed - t2) / max(t3 - t2, 1e-6);
        p = mix(p2, p3, s); alpha = mix(a.g, a.b, s);
    } else {
        p = p3; alpha = a.b;
    }

    // Texture rows are uploaded top first, so v runs downwards on the GPU.
    fragTexCoord = vec2(vertexTexCoord.x, 1.0 - vertexTexCoord.y);
    fragAlpha = alpha;
    gl_Position = mvp * vec4(p, 0.0, 1.0);
}
